/*
 * Runs the built program as a separate process, feeds it a PIN and checks the exit code and both
 * output streams. Accepted PINs must yield a hash that OperatorPin.Verify opens, and refused ones
 * must print nothing on standard output.
 */
using System.Diagnostics;
using Integration.Tests.Window;
using OrvikApp.Operator;

namespace Integration.Tests.Operator;

/// <summary>"Nalbo --hash-operator-pin" as an installer runs it: the PIN on standard input, the setting's line on standard output.</summary>
public sealed class OperatorPinCommandTests
{
    /// <summary>
    /// Surrounding spaces are accepted and trimmed. Two digits, letters among the digits and empty
    /// input all end with exit code 2.
    /// </summary>
    [Theory]
    [InlineData("2468\n", 0)]
    [InlineData("  135790  \n", 0)]
    [InlineData("12\n", 2)]
    [InlineData("12ab\n", 2)]
    [InlineData("", 2)]
    public async Task The_command_prints_a_hash_that_opens_with_the_pin_and_nothing_else(string input, int exit)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { ProgramWindowTests.ProgramDll(), "--hash-operator-pin" },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var program = Process.Start(psi)!;
        await program.StandardInput.WriteAsync(input);
        // Closing the stream signals the end of input; in the empty case that is all the program
        // receives.
        program.StandardInput.Close();
        string output = await program.StandardOutput.ReadToEndAsync();
        string errors = await program.StandardError.ReadToEndAsync();
        await program.WaitForExitAsync();

        Assert.True(exit == program.ExitCode, output + errors);
        // The same trimming the program must apply, so "  135790  " is verified as "135790".
        string pin = input.Trim();
        if (exit != 0)
        {
            Assert.Equal("", output);
            return;
        }
        string hash = output.Trim();
        Assert.DoesNotContain(pin, hash, StringComparison.Ordinal);
        Assert.DoesNotContain(pin, errors, StringComparison.Ordinal);
        Assert.True(OperatorPin.Verify(pin, hash), hash);
        // A near miss must fail: for 2468 the wrong PIN tried is 24680.
        Assert.False(OperatorPin.Verify(pin + "0", hash));
    }
}
