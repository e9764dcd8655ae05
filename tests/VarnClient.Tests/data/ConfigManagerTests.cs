/*
 * Checks how ConfigManager reads the XML design data: defaults, separators, links between records,
 * and the outcome when a file is absent, empty or faulty. A typical test writes small documents
 * into a temporary DataFolder, calls DataFolder.LoadedConfig, which makes a fresh manager and
 * initializes it from that folder, and then asserts on the lookups. The files must therefore be
 * written before the load, and log captures opened before it, so that they see its messages. Some
 * tests call LoadEventObject or LoadSceneEvent on a manager that was not initialized, since these
 * work without loaded tables.
 */
using System.Globalization;
using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.TestSupport;
using VarnClient.Data;

namespace VarnClient.Tests.Data;

public sealed class ConfigManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty folder of its own, which Dispose removes again.
    /// </summary>
    private readonly DataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void FilesThatDoNotExistLeaveTheirTablesEmptyWithoutAMessage()
    {
        using var log = new LogCapture();

        var config = DataFolder.LoadedConfig();

        // The list getters answer with an empty collection when nothing was loaded, while lookups
        // by key answer null, so callers have to treat the two differently.
        Assert.Empty(config.GetChapterList());
        Assert.Empty(config.GetBulletList());
        Assert.Null(config.GetRoleData(11000));
        Assert.Null(config.GetEmbattlePosData(EmbattleType.Left));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<?xml version=\"1.0\"?>\n<!-- nothing yet -->\n")]
    public void ADocumentWithoutARootElementIsSkippedWithoutAMessage(string text)
    {
        // Npcs.xml is read before Bullets.xml, so finding bullet 2001 proves that loading went on
        // past the document without a root.
        _data.Write("datas/Npcs.xml", text).Write("datas/Bullets.xml", "<bullets><bullet name=\"2001\"/></bullets>");
        using var log = new LogCapture();

        var config = DataFolder.LoadedConfig();

        Assert.NotNull(config.GetBulletData("2001"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ScalesDefaultToOneAndAreReadWithTheirOwnSeparators()
    {
        // The separator depends on the file: a role's scale is split at commas and a bullet's at
        // underscores. The DataErrors rows check that swapping them is an error.
        _data.Write("datas/Npcs.xml", """<npcs><npc id="1"/><npc id="2" scale="1.5,2,0.5"/></npcs>""")
            .Write("datas/Bullets.xml", """<bullets><bullet name="2001"/><bullet name="2002" scale="0.5_0.25_1"/></bullets>""")
            .Write("datas/Effects.xml", """<effects><effect name="3001" type="2"/></effects>""");

        var config = DataFolder.LoadedConfig();

        Assert.Equal(Vector3.One, config.GetRoleData(1)!.scale);
        Assert.Equal(new Vector3(1.5f, 2f, 0.5f), config.GetRoleData(2)!.scale);
        Assert.Equal(Vector3.One, config.GetBulletData("2001")!.scale);
        Assert.Equal(new Vector3(0.5f, 0.25f, 1f), config.GetBulletData("2002")!.scale);
        Assert.Equal((Vector3.One, EffectType.Flash), (config.GetEffectData("3001")!.scale, config.GetEffectData("3001")!.type));
    }

    [Fact]
    public void NumbersAreReadWithADotWhateverTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes decimals with a comma and groups digits with a dot, so a parse that
        // followed the current culture could read "1.5" as 15.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            _data.Write("datas/Npcs.xml", """<npcs><npc id="1" scale="1.5,2.25,3"/></npcs>""");

            Assert.Equal(new Vector3(1.5f, 2.25f, 3f), DataFolder.LoadedConfig().GetRoleData(1)!.scale);
        }
        finally
        {
            // Restored even when the assertion fails, so that the German culture does not leak
            // into other code on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The order in which loading is expected to reach the files. The script Events/9.xml stands
    /// before Maps.xml because it is read while the map that names it is still being built. Only
    /// the position relative to Dungeons.xml is used below; a file missing from this list would get
    /// index -1 and count as coming before the chapters.
    /// </summary>
    private static readonly List<string> LoadOrder =
    [
        "datas/Events/9.xml", "datas/Maps.xml", "datas/Skills.xml", "datas/Npcs.xml", "datas/Bullets.xml", "datas/Effects.xml",
        "datas/Teams.xml", "datas/Dungeons.xml", "datas/EmbattlePos.xml", "datas/Storys.xml",
    ];

    /// <summary>
    /// Each row holds a file, its faulty text, a fragment of the place and a fragment of the reason
    /// expected in the log line. The fragments are matched by containment, so a row can leave out
    /// the line number or the element. Faults in the XML itself are placed by file and line only,
    /// as there is no attribute to name.
    /// </summary>
    public static TheoryData<string, string, string, string> DataErrors => new()
    {
        { "datas/Npcs.xml", """<npcs><npc id="1"/><npc id="2" scale="1_1_1"/></npcs>""", "<npc>, attribute \"scale\"", "\"1_1_1\" is not 3 numbers separated by ','" },
        { "datas/Bullets.xml", """<bullets><bullet name="1" scale="1,1,1"/></bullets>""", "<bullet>, attribute \"scale\"", "\"1,1,1\" is not 3 numbers separated by '_'" },
        { "datas/Npcs.xml", """<npcs><npc id=""/></npcs>""", "<npc>, attribute \"id\"", "\"\" is not an unsigned whole number" },
        { "datas/Npcs.xml", """<npcs><npc id="1" scale="1,x,1"/></npcs>""", "attribute \"scale\"", "\"x\" in \"1,x,1\" is not a number" },
        { "datas/Npcs.xml", """<npcs><npc id="1" job="300"/></npcs>""", "attribute \"job\"", "300 is not a JobType number" },
        { "datas/Teams.xml", "<teams>\n  <team id=\"1\">\n    <member id=\"21001\" hpInc=\"-5\"/>\n  </team>\n</teams>", "line 3, element <member>, attribute \"hpInc\"", "\"-5\" is not an unsigned whole number" },
        { "datas/Teams.xml", """<teams><team id="1"><member id="21001" hp="lots"/></team></teams>""", "attribute \"hp\"", "\"lots\" is not a whole number" },
        { "datas/Teams.xml", """<teams><team id="1"><member id="2" drops="4001,4002"/></team></teams>""", "attribute \"drops\"", "\"4001,4002\" is not an unsigned whole number" },
        { "datas/Npcs.xml", """<npcs><npc id="7"/><npc id="7"/></npcs>""", "<npc>, attribute \"id\"", "the role 7 occurs twice" },
        { "datas/Skills.xml", """<skills><set id="1"><skill name="attack"/><skill name="attack"/></set></skills>""", "<skill>, attribute \"name\"", "the skill attack occurs twice" },
        { "datas/Skills.xml", """<skills><set id="1"><skill animFrame="0"/></set></skills>""", "<skill>, attribute \"name\"", "a skill needs a name" },
        { "datas/EmbattlePos.xml", """<e><t typeid="1"><s id="1" offsetPos="1,0,0"/></t><t typeid="1"><s id="1" offsetPos="2,0,0"/></t></e>""", "<s>, attribute \"id\"", "the slot 1 occurs twice" },
        { "datas/Storys.xml", """<s><story id="1"><page id="1"><l id="1" role="x"/></page></story></s>""", "<l>, attribute \"role\"", "\"x\" is not an unsigned whole number" },
        { "datas/Npcs.xml", "<npcs><npc id=\"1\"></npcs>", "datas/Npcs.xml, line 1", "'npc' start tag" },
        { "datas/Npcs.xml", "<npcs/><npcs/>", "datas/Npcs.xml, line 1", "stands outside the root element" },
        { "datas/Npcs.xml", "roles", "datas/Npcs.xml, line 1", "stands outside the root element" },
        { "datas/Npcs.xml", "<!DOCTYPE npcs [<!ENTITY big \"aaaaaaaaaa\">]><npcs><npc name=\"&big;\"/></npcs>", "datas/Npcs.xml, line 1", "Unexpected DTD declaration" },
        { "datas/Events/9.xml", """<events><event pos="1_x"/></events>""", "<event>, attribute \"pos\"", "\"x\" in \"1_x\" is not a number" },
        { "datas/Events/9.xml", """<events><event pos="1_1" eventids="1_:5"/></events>""", "<event>, attribute \"eventids\"", "the event \":5\" of \"1_:5\" does not start with an event type number" },
    };

    [Theory]
    [MemberData(nameof(DataErrors))]
    public void ADataErrorIsLoggedWithItsPlaceAndLoadingStopsThere(string file, string text, string place, string reason)
    {
        // These three files are sound and serve as markers for how far loading came. The faulty
        // file is written last, so that it replaces the marker when both have the same name, as in
        // the Storys.xml row.
        _data.Write("datas/Maps.xml", """<maps><map id="1001" eventid="9"/></maps>""")
            .Write("datas/Dungeons.xml", """<c><chapter id="1" name="晨雾"/></c>""")
            .Write("datas/Storys.xml", """<s><story id="5"/></s>""")
            .Write(file, text);
        using var expected = ExpectedLog.Error("Design data error in " + file);

        var config = DataFolder.LoadedConfig();

        // One line only: the first fault ends the load, so no later file can add a message.
        var error = Assert.Single(expected.Lines);
        Assert.Contains(file, error, StringComparison.Ordinal);
        Assert.Contains(place, error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Contains("Loading stopped there", error, StringComparison.Ordinal);
        // Chapters are present only if the fault lies in a file read after Dungeons.xml. For
        // Storys.xml the indexes are 9 > 7, so the chapter is expected; for Npcs.xml they are 3 >
        // 7, so the list must be empty.
        Assert.Equal(LoadOrder.IndexOf(file) > LoadOrder.IndexOf("datas/Dungeons.xml"), config.GetChapterList().Count > 0);
        // A fault in the map's own script interrupts the map before it is stored, so map 1001 is
        // missing just in the Events rows. In the others Maps.xml was already finished.
        Assert.Equal(file.StartsWith("datas/Events/", StringComparison.Ordinal), config.GetMapData(1001) is null);
    }

    [Fact]
    public void TheTablesKeepWhatWasLoadedBeforeADataError()
    {
        // The fault sits in the second of three roles, with one file read before Npcs.xml and one
        // after it, so the cut can be seen both inside a file and between files.
        _data.Write("datas/Skills.xml", """<skills><set id="11000"><skill name="attack" animFrame="0"/></set></skills>""")
            .Write("datas/Npcs.xml", """<npcs><npc id="11000" skill="11000"/><npc id="21001" scale="1_1_1"/><npc id="21002"/></npcs>""")
            .Write("datas/Bullets.xml", """<bullets><bullet name="2001"/></bullets>""");
        using var expected = ExpectedLog.Error("datas/Npcs.xml, line 1, element <npc>, attribute \"scale\"");

        var config = DataFolder.LoadedConfig();

        Assert.Equal(1, expected.Count);
        Assert.NotNull(config.GetSkillData(11000));
        // The role refers to the very skill set held by the skill table, not to a copy, which is
        // why Skills.xml has to be loaded before Npcs.xml.
        Assert.Same(config.GetSkillData(11000), config.GetRoleData(11000)!.skills);
        Assert.Null(config.GetRoleData(21001));
        // Role 21002 is well formed, but it follows the faulty one and is never reached.
        Assert.Null(config.GetRoleData(21002));
        Assert.Null(config.GetBulletData("2001"));
    }

    [Fact]
    public void SkillsTakeTheirFrameTableFromTheFrameAttributesThatAreGiven()
    {
        _data.Write("datas/Skills.xml", """
            <skills>
              <set id="21003">
                <skill name="attack" bulletId="2001" effectId="" beAttackEffectId="3002" animFrame="0" bulletFrame="" soundFrame="4"
                       healthFrame="10" damageNumFrame="11" beAttackFrame="12" effectFrame="3"/>
                <skill name="skill"/>
              </set>
              <set id="9"/>
            </skills>
            """);

        var config = DataFolder.LoadedConfig();

        var attack = config.GetSkillData(21003)!["attack"];
        // An empty effectId reads as 0, whereas an empty id on a role is an error, as a DataErrors
        // row shows.
        Assert.Equal((2001u, 0u, 3002u), (attack.skillParams.bulletId, attack.skillParams.effectId, attack.skillParams.beAttackEffectId));
        // The keys are SkillFrameType numbers and the values are frames. animFrame="0" is kept as
        // an entry with the value 0, while the empty bulletFrame gives no entry at all, so key 2
        // is absent. Code that reads the table has to test for the key rather than for a zero
        // frame.
        Assert.Equal(
            new Dictionary<uint, uint> { [0] = 0, [1] = 3, [3] = 4, [4] = 10, [5] = 11, [6] = 12 },
            attack.frameDatas);
        Assert.False(attack.frameDatas.ContainsKey((uint)SkillFrameType.Bullet));
        Assert.Empty(config.GetSkillData(21003)!["skill"].frameDatas);
        // A set without skills is still stored as an empty set, unlike an unknown set id, which
        // gives null.
        Assert.Empty(config.GetSkillData(9)!);
    }

    [Fact]
    public void RolesTakeTheirClipsJobAndSkillSet()
    {
        // Role 2 names a skill set that does not exist. This is no data error: its skills stay
        // null, just as its clips do when the attribute is missing.
        _data.Write("datas/Skills.xml", """<skills><set id="5"><skill name="attack"/></set></skills>""")
            .Write("datas/Npcs.xml", """<npcs><npc id="11000" name="艾登" nick="艾登 &amp; 剑" job="1" clips="idle_run_attack" skill="5"/><npc id="2" skill="99"/></npcs>""");

        var config = DataFolder.LoadedConfig();

        var hero = config.GetRoleData(11000)!;
        Assert.Equal(("艾登", "艾登 & 剑", JobType.Warrior), (hero.name, hero.nick, hero.job));
        Assert.Equal(["idle", "run", "attack"], hero.clips!);
        Assert.True(hero.skills!.ContainsKey("attack"));
        Assert.Null(config.GetRoleData(2)!.skills);
        Assert.Null(config.GetRoleData(2)!.clips);
    }

    [Fact]
    public void TeamsKeepTheirMembersInFileOrder()
    {
        _data.Write("datas/Teams.xml", """
            <teams>
              <team id="101">
                <member id="21001" hp="100" hpMax="120" hpInc="5" mp="1" mpMax="100" mpInc="10" attack="8" defense="2" skillConsume="30" exp="10" money="-5" drops="4001_4002"/>
                <member id="21003"/>
              </team>
              <team id="102"/>
            </teams>
            """);

        var config = DataFolder.LoadedConfig();

        var members = config.GetTeamData(101)!.teamNpcs;
        // The order matters as well as the content, since Equal compares the two sequences element
        // by element.
        Assert.Equal([21001u, 21003u], members.Select(m => m.roleid));
        // money is signed and may be negative, while hpInc is unsigned and a "-5" there is
        // rejected, as a DataErrors row shows.
        Assert.Equal("id=21001 hp=100 attack=8 defense=2 exp=10 money=-5", members[0].ToString());
        Assert.Equal((120L, 5u, 1L, 100L, 10u, 30L), (members[0].hpMax, members[0].hpInc, members[0].mp, members[0].mpMax, members[0].mpInc, members[0].skillConsume));
        // A member's drops are split at underscores, whereas a dungeon's drop list is split at
        // commas.
        Assert.Equal([4001u, 4002u], members[0].drops);
        Assert.Null(members[1].drops);
        Assert.Empty(config.GetTeamData(102)!.teamNpcs);
        Assert.Null(config.GetTeamData(103));
    }

    [Fact]
    public void ChaptersHoldTheirDungeonsWithTheirScripts()
    {
        // Dungeon 102 names script 404, which has no file, so that the same load also covers a
        // dungeon without events.
        _data.Write("datas/Dungeons.xml", """
                <chapters><chapter id="1" name="晨雾"><dungeon id="101" name="废弃磨坊" eventid="2101" atlas="Mill" star="3" drop="4001,4002"/><dungeon id="102" eventid="404"/></chapter></chapters>
                """)
            .Write("datas/Events/2101.xml", """<events><event name="大厅" pos="0_1.5" eventids="1:11000_2:201,202_8"/></events>""");

        var config = DataFolder.LoadedConfig();

        var mill = config.GetDungeonData(1, 101)!;
        Assert.Equal(("废弃磨坊", "Mill", 3u, 2101u), (mill.name, mill.atlas, mill.star, mill.eventid));
        Assert.Equal([4001u, 4002u], mill.drop);
        var step = Assert.Single(mill.events!);
        Assert.Equal(("大厅", new Vector2(0f, 1.5f)), (step.name, step.pos));
        // The text "1:11000_2:201,202_8" is cut at underscores into three events, and each of them
        // at its colon into type and value. The commas stay inside the value for whoever handles
        // the event, and "8" has no colon, so its value is the empty string rather than null.
        Assert.Equal([(EventsType.SpawnHero, "11000"), (EventsType.SpawnEnemy, "201,202"), (EventsType.StartFight, "")], step.eventObjs!.Select(e => (e.type, e.value)));
        Assert.Null(config.GetDungeonData(1, 102)!.events);
        Assert.Null(config.GetDungeonData(1, 103));
        Assert.Null(config.GetDungeonData(2, 101));
        Assert.Equal("晨雾", config.GetChapterList()[1].name);
    }

    [Fact]
    public void AMapWhoseScriptDoesNotExistHasNoEvents()
    {
        _data.Write("datas/Maps.xml", """<maps><map id="1001" type="0" eventid="1001" atlas="Outskirts" sound="MapTheme"/><map id="1002" eventid="77"/></maps>""")
            .Write("datas/Events/1001.xml", """<events><event pos="0_0" eventids="1"/><event name="无位置" eventids=""/></events>""");

        var config = DataFolder.LoadedConfig();

        var map = config.GetMapData(1001)!;
        Assert.Equal(("Outskirts", "MapTheme"), (map.atlas, map.sound));
        Assert.Equal(2, map.events!.Count);
        // A step may lack its position or its events; both then stay null and the step itself
        // still counts.
        Assert.Null(map.events[1].pos);
        Assert.Null(map.events[1].eventObjs);
        Assert.Null(config.GetMapData(1002)!.events);
        // Asking for the missing script directly gives null too, and does not throw.
        Assert.Null(config.LoadSceneEvent(77));
    }

    [Fact]
    public void TwoFormationElementsOfOneTypeMergeAndASlotWithoutOffsetIsSkipped()
    {
        // Both elements with typeid 2 feed one table, which ends up with slots 1 and 3. Slot 2 has
        // no offsetPos and is left out. Merging works only for different slots: the same slot id
        // in two elements of one type is a data error.
        _data.Write("datas/EmbattlePos.xml", """
            <embattles>
              <embattle typeid="2"><slot id="1" offsetPos="2.5,0,0"/><slot id="2"/></embattle>
              <embattle typeid="4"><slot id="1" offsetPos="0.6,0.5,0"/></embattle>
              <embattle typeid="2"><slot id="3" offsetPos="3.8,-0.9,0"/></embattle>
            </embattles>
            """);

        var config = DataFolder.LoadedConfig();

        Assert.Equal(
            new Dictionary<uint, Vector3> { [1] = new(2.5f, 0f, 0f), [3] = new(3.8f, -0.9f, 0f) },
            config.GetEmbattlePosData(EmbattleType.Right));
        Assert.Single(config.GetEmbattlePosData(EmbattleType.BothSides)!);
        Assert.Null(config.GetEmbattlePosData(EmbattleType.Center));
    }

    [Fact]
    public void ADialogueLineIsFoundByStoryPageAndLine()
    {
        _data.Write("datas/Storys.xml", """
            <storys><story id="1" name="晨雾降临"><page id="2" title="麦田"><dialog id="1" role="11000" pos="1" text="史莱姆越来越多了。"/></page></story></storys>
            """);

        var config = DataFolder.LoadedConfig();

        var line = config.GetDialogDataByKey(1, 2, 1)!;
        Assert.Equal((11000u, 1u, "史莱姆越来越多了。"), (line.roleid, line.posid, line.txtContent));
        // The three misses change one key at a time: the line, the page, then the story. Each
        // level has to answer null by itself.
        Assert.Null(config.GetDialogDataByKey(1, 2, 2));
        Assert.Null(config.GetDialogDataByKey(1, 3, 1));
        Assert.Null(config.GetDialogDataByKey(2, 2, 1));
    }

    /// <summary>
    /// The third row shows the cuts at work: "2:104-2-2_8_4:1,4,1,3_3:1,101" gives four events,
    /// since hyphens and commas do not separate events. In the last row whatever follows a second
    /// colon is dropped.
    /// </summary>
    [Theory]
    [InlineData("4:1,2,3", new[] { EventsType.ShowDialog }, new[] { "1,2,3" })]
    [InlineData("1:3_8", new[] { EventsType.SpawnHero, EventsType.StartFight }, new[] { "3", "" })]
    [InlineData("2:104-2-2_8_4:1,4,1,3_3:1,101", new[] { EventsType.SpawnEnemy, EventsType.StartFight, EventsType.ShowDialog, EventsType.EnterDungeon }, new[] { "104-2-2", "", "1,4,1,3", "1,101" })]
    [InlineData("5:1,0.5:ignored", new[] { EventsType.MoveCamera }, new[] { "1,0.5" })]
    public void AnEventTextGivesItsEventsInOrder(string text, EventsType[] types, string[] values)
    {
        var events = DataFolder.Config().LoadEventObject(text)!;

        Assert.Equal(types, events.Select(e => e.type));
        Assert.Equal(values, events.Select(e => e.value));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnAbsentOrEmptyEventTextGivesNone(string? text) => Assert.Null(DataFolder.Config().LoadEventObject(text));

    [Fact]
    public void AnEventTextThatDoesNotStartWithATypeIsAFormatError()
    {
        // The first event, "1", is valid, yet the whole text is refused: the exception leaves the
        // call and no partial list is returned. The message quotes the faulty event alone.
        var error = Assert.Throws<FormatException>(() => DataFolder.Config().LoadEventObject("1_x:2"));

        Assert.Contains("\"x:2\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASceneScriptLoadedOnItsOwnLogsItsFaultAndGivesNone()
    {
        _data.Write("datas/Events/5.xml", """<events><event pos="0"/></events>""");
        // Called directly, LoadSceneEvent catches the fault itself, logs it with its place and
        // returns null, in contrast to LoadEventObject, which throws. The position "0" fails
        // because it holds one number where two are needed.
        using var expected = ExpectedLog.Error("datas/Events/5.xml, line 1, element <event>, attribute \"pos\": \"0\" is not 2 numbers separated by '_'");

        Assert.Null(DataFolder.Config().LoadSceneEvent(5));

        Assert.Equal(1, expected.Count);
    }

    [Fact]
    public void TheSingleInstanceIsCreatedOnceWithEmptyTables()
    {
        Assert.Same(ConfigManager.Create(), ConfigManager.Create());
        // BaseBehaviour hands out this same shared instance, unlike DataFolder.Config, which makes
        // a separate manager on each call.
        Assert.Same(ConfigManager.Create(), BaseBehaviour.configMgr);
    }
}
