using System.Globalization;
using System.Xml;
using FsCheck;
using FsCheck.Fluent;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Utility;

namespace VarnClient.Tests.Data;

/// <summary>
/// Hostile and damaged XML: refused with a clear error, never expanded, never a crash of the loader.
/// <c>MORROWFENWICK_FUZZ_CASES</c> sets how many generated documents run (2,000 by default).
/// </summary>
public sealed class XmlHelperTests
{
    private static readonly string[] Fragments =
    [
        "<npcs>", "</npcs>", "<npc ", "id=\"", "11000", "\"", " ", "/>", ">", "</npc>", "scale=\"", "1,1,1", "1_1_1", ",", "_", "-",
        "job=\"", "300", "skill=\"", "&amp;", "&", "&#x41;", "&lt;", "<!DOCTYPE npcs [", "<!ENTITY a \"aaaa\">", "]>", "&a;",
        "<![CDATA[", "]]>", "<!--", "-->", "<?xml version=\"1.0\"?>", "<?pi x?>", "\n", "\t", "é", "雾", "\uFEFF", "=", "'", "<", "\0",
    ];

    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("MORROWFENWICK_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var cases)
            ? cases
            : 2000;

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
        var root = XmlHelper.Parse("\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<!-- 注释 -->\n<a text=\"&lt;雾&gt; &amp; &#x41;\"/>\n")!;

        Assert.Equal("<雾> & A", root.Attribute("text")!.Value);
    }

    [Fact]
    public void AnyTextParsesOrFailsWithAnXmlError()
    {
        var texts = Gen.ArrayOf(Gen.Elements(Fragments)).Select(string.Concat);

        Check.One(Config.QuickThrowOnFailure.WithMaxTest(Cases), Prop.ForAll(texts.ToArbitrary(), text =>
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
    public void ADamagedRoleFileNeverBreaksTheLoaderAndIsReportedAsItsOwnError()
    {
        using var data = new DataFolder();
        var texts = Gen.ArrayOf(Gen.Elements(Fragments)).Select(string.Concat);

        Check.One(Config.QuickThrowOnFailure.WithMaxTest(Math.Max(1, Cases / 4)), Prop.ForAll(texts.ToArbitrary(), text =>
        {
            data.Write("datas/Npcs.xml", text);
            using var log = new LogCapture();

            DataFolder.LoadedConfig();

            var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
            return errors.Count <= 1 && errors.All(e => e.Message.Contains("datas/Npcs.xml", StringComparison.Ordinal));
        }));
    }
}
