/*
 * Feeds damaged versions of the sample description to UiPackageReader and demands that each is
 * either read or refused with a UiPackageException that names its source. FuzzRun drives the run
 * with three functions: one makes an input, one reads it and names the outcome, and one gives the
 * input as text. The outcomes are tallied, and the test ends by checking that all three kinds came
 * up.
 */
using System.Text;
using Morrowfenwick.Engine.UiPackages;
using Morrowfenwick.Tests.Fuzzing;
using Xunit.Abstractions;

namespace Morrowfenwick.Engine.Tests.UiPackages;

public sealed class UiPackageFuzzTests
{
    /// <summary>
    /// Fragments for damaging the raw text. They include numbers too large for a float (1e39) or a
    /// double (1e400), a lone surrogate, a list item that can make a component hold itself, and
    /// brackets that unbalance the JSON.
    /// </summary>
    private static readonly string[] Tokens =
    [
        ",", "}", "]", "{", "[", "\"", ":", "null", "true", "false", "-1", "0", "1e39", "1e400", "NaN", "0.5", "\"#zz\"", "\"#FF0000\"",
        "\"type\": \"list\"", "\"type\": \"nope\"", "\"item\": \"Dialog\"", "\"item\": \"Row\"", "\"items\": 256", "\"rect\": [1, 2]",
        "\"children\": [", "{ \"type\": \"rect\", \"name\": \"x\" },", "\"\\ud800\"", "\\u0000", "é", "/* c */", "\"relation\": \"stretch\"",
        "\"text\": \"" + new string('长', 40) + "\"", "\"name\": \"a/b\"", "\"sprite\": \"Panel\"",
    ];

    /// <summary>
    /// Includes keys the sample does not use, such as "children", "direction" and "titleColor", so
    /// that their checks are reached too.
    /// </summary>
    private static readonly string[] Keys =
    [
        "name", "components", "size", "relation", "elements", "type", "rect", "visible", "touchable", "color", "children", "sprite",
        "pressedSprite", "sliced", "text", "title", "fontSize", "align", "font", "titleColor", "item", "direction", "spacing", "items",
    ];

    /// <summary>
    /// Several sit on either side of a limit: 256 is the most items a list may have and 257 is
    /// refused, while 16385 is one above the largest width.
    /// </summary>
    private static readonly string[] Values =
    [
        "null", "true", "0", "-1", "1e39", "0.5", "256", "257", "\"\"", "\"Row\"", "\"Dialog\"", "\"image\"", "\"list\"", "\"stretch\"",
        "\"#FF000080\"", "\"center\"", "\"horizontal\"", "[]", "[1, 2]", "[1, 2, 3, 4]", "[0, 0, 16385, 1]", "{}",
        "[ { \"type\": \"list\", \"name\": \"l\", \"item\": \"Dialog\" } ]", "[ { \"type\": \"text\", \"name\": \"t\" } ]", "\"\\ud800\"",
    ];

    private readonly ITestOutputHelper _output;

    public UiPackageFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public async Task MutatedDescriptionsEndInAPackageErrorOrAReadPackage()
    {
        // Of ten equal draws, 0 to 4 change the JSON by keys and values, 5 to 7 splice tokens into
        // the text, and 8 and 9 damage the UTF-8 bytes, where broken sequences decode to
        // replacement characters.
        var tally = await FuzzRun.RunAsync(_output, "UI package", 3000, 16 * 1024 * 1024,
            mutator => mutator.Random.Next(10) switch
            {
                < 5 => mutator.Json(PackageBundles.Description, Keys, Values),
                < 8 => mutator.Text(PackageBundles.Description, Tokens),
                _ => Encoding.UTF8.GetString(mutator.Bytes(Encoding.UTF8.GetBytes(PackageBundles.Description))),
            },
            json =>
            {
                // Only a UiPackageException whose message starts with the source name counts as a
                // refusal. Anything else passes the filter by and leaves this function as an
                // exception.
                try
                {
                    UiPackageReader.Read(json, "fuzz.ab");
                    return "read";
                }
                catch (UiPackageException e) when (e.Message.StartsWith("fuzz.ab", StringComparison.Ordinal))
                {
                    return e.Message.Contains("not valid JSON", StringComparison.Ordinal) ? "refused as JSON" : "refused by the checks";
                }
            },
            json => json);

        // Guards against a run that proves little: if every input failed as JSON, for instance,
        // the checks behind the parser would never have been tried.
        Assert.True(tally["read"] > 0 && tally["refused as JSON"] > 0 && tally["refused by the checks"] > 0, tally.ToString());
    }
}
