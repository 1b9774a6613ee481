/*
 * Checks that the typed scanner tells a fast burst ending in a newline from slow typing by the
 * time between characters.
 */
using Engine.Hosting;
using Engine.Scenes;
using OrvikApp.Tamsel;

namespace OrvikApp.Tests.Tamsel;

[Collection("World")]
public sealed class TypedScannerTests
{
    [Fact]
    public void A_burst_typed_within_a_frame_is_one_scan_and_slow_typing_is_none()
    {
        using var host = new HeadlessHost();
        var scanner = new GameObject("scanner").AddComponent<TypedBarcodeScanner>();
        var codes = new List<string>();
        scanner.Scanned += codes.Add;
        host.Type("609956450179\n");
        host.Step();
        // Five keys, newline included, come 0.3 s apart and must add no second code.
        foreach (var c in "1234\n")
        {
            host.Type(c.ToString());
            host.StepSeconds(0.3f);
        }
        Assert.Equal(["609956450179"], codes);
    }
}
