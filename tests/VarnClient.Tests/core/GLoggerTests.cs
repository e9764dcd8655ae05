/*
 * Checks the exact text GLogger emits, read back through LogCapture: a plain message passes
 * unchanged, a coloured one gains a tag with eight hex digits.
 */
namespace VarnClient.Tests;

public sealed class GLoggerTests
{
    [Fact]
    public void MessagesArePlainOrWrappedInAColourTag()
    {
        using var log = new LogCapture();

        GLogger.Log("plain");
        GLogger.Red("hit");
        GLogger.Cyan("heal");
        GLogger.Gray("idle");

        Assert.Equal(
            ["plain", "<color=#FF0000FF>hit</color>", "<color=#00FFFFFF>heal</color>", "<color=#808080FF>idle</color>"],
            log.Messages);
    }
}
