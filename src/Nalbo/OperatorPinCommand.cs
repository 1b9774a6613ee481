using OrvikApp.Operator;

namespace Nalbo;

/// <summary>
/// "Nalbo --hash-operator-pin": reads a PIN and prints the OperatorPinHash setting for it. The PIN
/// comes from standard input, never the command line, so it stays out of the shell's history and the
/// process list; at a terminal it is asked twice without echo.
/// </summary>
internal static class OperatorPinCommand
{
    public const string Switch = "--hash-operator-pin";

    public static int Run()
    {
        string? pin;
        if (Console.IsInputRedirected)
        {
            pin = Console.In.ReadLine()?.Trim();
        }
        else
        {
            pin = ReadHidden("Operator PIN (4 to 12 digits): ");
            if (pin != ReadHidden("The same PIN again: "))
            {
                Console.Error.WriteLine("The two PINs differ; nothing was made.");
                return 2;
            }
        }
        if (!OperatorPin.IsWellFormed(pin))
        {
            Console.Error.WriteLine($"A PIN is {OperatorPin.MinLength} to {OperatorPin.MaxLength} digits.");
            return 2;
        }
        Console.Out.WriteLine(OperatorPin.Hash(pin!));
        Console.Error.WriteLine("Put this line into the setting OperatorPinHash (appsettings.json or NALBO_OperatorPinHash).");
        return 0;
    }

    private static string ReadHidden(string prompt)
    {
        Console.Error.Write(prompt);
        var typed = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace) { if (typed.Length > 0) typed.Length--; }
            else if (typed.Length < 64) typed.Append(key.KeyChar);
        }
        Console.Error.WriteLine();
        return typed.ToString();
    }
}
