/*
 * Feeds handwritten, randomly joined and mutated XML to XmlHelper.Parse and to the design data
 * loader. Parse may return or throw XmlException; any other exception escapes the catch and fails
 * the property. The loader test works one level higher: it writes each text over datas/Npcs.xml,
 * loads the configuration and judges the outcome by the error log. Both generated tests draw on
 * Fragments, and one instance of the class serves one test case.
 */
using System.Xml;
using FsCheck;
using FsCheck.Fluent;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Tests.Fuzzing;
using VarnClient.Utility;
using Xunit.Abstractions;

namespace VarnClient.Tests.Data;

/// <summary>
/// Hostile and damaged XML: refused with a clear error, never expanded, never a crash of the loader. The
/// generated documents follow the project's fuzz switch (<see cref="FuzzRun.InputsVariable"/>).
/// </summary>
public sealed class XmlHelperTests
{
    /// <summary>
    /// Tokens get deeper into the parser than random characters would: "&lt;npc ", "id=\"",
    /// "11000", "\"" and "/&gt;" join into a complete element, while other orders leave quotes,
    /// tags or sections open.
    /// </summary>
    private static readonly string[] Fragments =
    [
        "<npcs>", "</npcs>", "<npc ", "id=\"", "11000", "\"", " ", "/>", ">", "</npc>", "scale=\"", "1,1,1", "1_1_1", ",", "_", "-",
        "job=\"", "300", "skill=\"", "&amp;", "&", "&#x41;", "&lt;", "<!DOCTYPE npcs [", "<!ENTITY a \"aaaa\">", "]>", "&a;",
        "<![CDATA[", "]]>", "<!--", "-->", "<?xml version=\"1.0\"?>", "<?pi x?>", "\n", "\t", "é", "雾", "\uFEFF", "=", "'", "<", "\0",
    ];

    private readonly ITestOutputHelper _output;

    public XmlHelperTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>
    /// In the first row l2 would expand to 8 * 8 = 64 copies of "ha", only 128 characters, so size
    /// alone gives no reason to refuse it.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE a [<!ENTITY l0 \"ha\"><!ENTITY l1 \"&l0;&l0;&l0;&l0;&l0;&l0;&l0;&l0;\"><!ENTITY l2 \"&l1;&l1;&l1;&l1;&l1;&l1;&l1;&l1;\">]><a>&l2;</a>")]
    [InlineData("<!DOCTYPE a SYSTEM \"file:///etc/passwd\"><a/>")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE a [<!ENTITY x SYSTEM \"http://127.0.0.1/x\">]><a>&x;</a>")]
    [InlineData("<a>&undeclared;</a>")]
    public void DocumentTypesAndTheirEntitiesAreRefused(string text)
    {
        Assert.Throws<XmlException>(() => XmlHelper.Parse(text));
    }

    [Fact]
    public void PredefinedEntitiesAndCharacterReferencesAreRead()
    {
        // Inside a string the byte order mark is an ordinary character ahead of the XML
        // declaration, so it has to be dropped before parsing.
        var root = XmlHelper.Parse("\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<!-- 注释 -->\n<a text=\"&lt;雾&gt; &amp; &#x41;\"/>\n")!;

        Assert.Equal("<雾> & A", root.Attribute("text")!.Value);
    }

    [Fact]
    public void AnyTextMadeOfXmlFragmentsParsesOrFailsWithAnXmlError()
    {
        var texts = Gen.ArrayOf(Gen.Elements(Fragments)).Select(string.Concat);

        Check.One(Config.QuickThrowOnFailure.WithMaxTest(FuzzRun.Inputs(2000)), Prop.ForAll(texts.ToArbitrary(), text =>
        {
            try
            {
                XmlHelper.Parse(text);
            }
            catch (XmlException)
            {
            }
        }));
    }

    [Fact]
    public async Task MutatedShippedRolesNeverBreakTheLoaderAndAreReportedAsTheirOwnError()
    {
        using var data = new DataFolder();
        var sample = File.ReadAllText(Path.Combine(ScriptHost.ContentFolder, "datas", "Npcs.xml"));
        using var log = new QuietLog();

        // About one input in four is mutated as bytes and decoded again, which turns invalid UTF-8
        // into replacement characters; the others are mutated as text with Fragments.
        var tally = await FuzzRun.RunAsync(_output, "design data (datas/Npcs.xml)", 1000, 16 * 1024 * 1024,
            mutator => mutator.Random.Next(4) == 0
                ? System.Text.Encoding.UTF8.GetString(mutator.Bytes(System.Text.Encoding.UTF8.GetBytes(sample)))
                : mutator.Text(sample, Fragments),
            text =>
            {
                data.Write("datas/Npcs.xml", text);
                // Entries of the previous input would otherwise be counted against this one.
                log.Memory.Clear();
                DataFolder.LoadedConfig();
                var errors = log.Memory.Entries.Where(e => e.Level == LogLevel.Error).ToList();
                // Exactly one error naming the file is accepted; a second error, or one about
                // something else, throws.
                return errors switch
                {
                    [] => "read",
                    [var one] when one.Message.Contains("datas/Npcs.xml", StringComparison.Ordinal) => "data error",
                    _ => throw new InvalidOperationException("The load reported something else: " + string.Join(" | ", errors.Select(e => e.Message))),
                };
            },
            text => text);

        // Both outcomes must occur, or the mutations would have exercised only one path of the
        // loader.
        Assert.True(tally["data error"] > 0 && tally["read"] > 0, tally.ToString());
    }
}
