/*
 * Loads the shipped design data once per test and follows the references between its records. Most
 * checks start from Scripts, which yields map 1001 and the dungeons of the chapters; Events,
 * TeamMembers, StoryLines and AllRoleIds derive event values, fighters, speakers and role ids from
 * it. A team, dialogue line or role that no script leads to is therefore not checked. The helpers
 * skip unknown teams and lines, and EveryEventOfTheScriptsNamesThingsThatExist reports those.
 */
using System.Globalization;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Data;
using VarnCommon.Data;

namespace VarnClient.Tests.Data;

/// <summary>
/// The design data the game ships, checked whole: it loads without a data error, and every name one record gives
/// another (roles, skills, bullets, effects, teams, dialogue lines, chapters, dungeons, maps) leads somewhere.
/// </summary>
public sealed class DesignDataTests : IDisposable
{
    private const uint Hero = 11000;

    /// <summary>
    /// Field initializers run from top to bottom and before the constructor body: the data is laid
    /// out first, then the log capture opens, and only then is the configuration loaded. Loading in
    /// an initializer above the capture would lose its messages.
    /// </summary>
    private readonly DataFolder _data = DataFolder.WithShippedData();
    private readonly LogCapture _log = new();
    private readonly ConfigManager _config;

    public DesignDataTests()
    {
        _config = DataFolder.LoadedConfig();
    }

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// An id without a record comes out as null here; EveryTeamMemberIsARoleWithHitPoints is the
    /// test that names such an id for team members.
    /// </summary>
    private IEnumerable<RoleData> Roles => AllRoleIds().Select(id => _config.GetRoleData(id)!);

    [Fact]
    public void TheShippedDataLoadsWithoutADataError()
    {
        // Any entry at a level other than Info fails this, not just errors.
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
        Assert.NotEmpty(_config.GetChapterList());
        Assert.NotEmpty(_config.GetBulletList());
        Assert.NotEmpty(_config.GetEffectList());
    }

    [Fact]
    public void EveryRoleHasAnAttackAndASkillWhoseBulletsAndEffectsExist()
    {
        foreach (var role in Roles)
        {
            Assert.True(role.skills is not null, $"role {role.id} has no skill set");
            foreach (var name in new[] { "attack", "skill" })
            {
                Assert.True(role.skills.TryGetValue(name, out var skill), $"role {role.id} has no \"{name}\"");
                var used = skill.skillParams;
                // An id of 0 means that the skill uses none. Bullets and effects are keyed by
                // text, so the number is converted before the lookup.
                Assert.True(used.bulletId == 0 || _config.GetBulletData(Text(used.bulletId)) is not null, $"role {role.id} {name}: bullet {used.bulletId}");
                Assert.True(used.effectId == 0 || _config.GetEffectData(Text(used.effectId)) is not null, $"role {role.id} {name}: effect {used.effectId}");
                Assert.True(used.beAttackEffectId == 0 || _config.GetEffectData(Text(used.beAttackEffectId)) is not null, $"role {role.id} {name}: hit effect");
                Assert.True(skill.frameDatas.ContainsKey((uint)SkillFrameType.Anim), $"role {role.id} {name} never starts its clip");
                // This holds in both directions: a bullet without a frame would never be due, and
                // a frame without a bullet would have nothing to fire. The next line asks the same
                // of effects.
                Assert.Equal(used.bulletId != 0, skill.frameDatas.ContainsKey((uint)SkillFrameType.Bullet));
                Assert.Equal(used.effectId != 0, skill.frameDatas.ContainsKey((uint)SkillFrameType.Effect));
            }

            // A defender times its hit reaction with its own "attack" table.
            var passive = role.skills["attack"].frameDatas;
            Assert.All(new[] { SkillFrameType.Health, SkillFrameType.DamageNum, SkillFrameType.BeAttack }, kind => Assert.True(passive.ContainsKey((uint)kind)));
            Assert.Contains("attack", role.clips!);
            Assert.Contains("skill", role.clips!);
        }
    }

    [Fact]
    public void TheHeroIsAWarriorAndTheEnemiesFightWithAllThreeJobs()
    {
        Assert.Equal(JobType.Warrior, _config.GetRoleData(Hero)!.job);
        var enemies = TeamMembers().Select(m => _config.GetRoleData(m.roleid)!).ToList();
        // Order sorts enum values by their number, so the expected jobs have to be listed in that
        // order, not in the order of appearance.
        Assert.Equal([JobType.Warrior, JobType.Mage, JobType.Archer], enemies.Select(r => r.job).Distinct().Order());
        Assert.True(enemies.Select(r => r.id).Distinct().Count() >= 4);
    }

    [Fact]
    public void EveryTeamMemberIsARoleWithHitPoints()
    {
        foreach (var member in TeamMembers())
        {
            Assert.True(_config.GetRoleData(member.roleid) is not null, $"no role {member.roleid}");
            Assert.True(member.hp > 0 && member.hp <= member.hpMax, member.ToString());
        }
    }

    [Fact]
    public void EveryMapAndDungeonHasAScriptWhoseStepsHaveBattlePoints()
    {
        var scripts = Scripts().ToList();

        // Map 1001 and the three dungeons of the chapter. Adding a dungeon means raising this
        // number.
        Assert.Equal(4, scripts.Count);
        foreach (var (name, steps) in scripts)
        {
            Assert.True(steps is { Count: > 0 }, $"{name} has no script");
            Assert.All(steps, step => Assert.True(step.pos is not null && step.eventObjs is { Count: > 0 }, $"{name}: step {step.name}"));
        }
    }

    [Fact]
    public void EveryEventOfTheScriptsNamesThingsThatExist()
    {
        foreach (var (script, steps) in Scripts())
        {
            // The name given by Scripts decides how a SpawnEnemy value is read, as maps and
            // dungeons write it differently.
            var inDungeon = script.StartsWith("dungeon", StringComparison.Ordinal);
            foreach (var step in steps!)
            {
                foreach (var e in step.eventObjs!)
                {
                    var where = $"{script}, step {step.name}, event {e.type}:{e.value}";
                    // Splitting an empty value still gives one element, the empty string, so
                    // numbers[0] exists even for an event without a value.
                    var numbers = e.value.Split(',');
                    switch (e.type)
                    {
                        case EventsType.SpawnHero or EventsType.StartFight:
                            break;
                        // In a dungeon the value is a plain list of team ids, such as "201,202".
                        // The guarded case has to stand before the unguarded one, which would
                        // otherwise take every SpawnEnemy event.
                        case EventsType.SpawnEnemy when inDungeon:
                            Assert.All(numbers, team => Assert.True(_config.GetTeamData(UInt(team)) is not null, where));
                            break;
                        case EventsType.SpawnEnemy:
                            // In a map each entry has three numbers joined by hyphens: "104-2-2"
                            // passes if team 104 exists, the second number is above 0 and the
                            // third lies between 1 and 4.
                            Assert.All(numbers, spec =>
                            {
                                var parts = spec.Split('-').Select(UInt).ToArray();
                                Assert.True(parts.Length == 3 && _config.GetTeamData(parts[0]) is not null && parts[1] > 0 && parts[2] is > 0 and <= 4, where);
                            });
                            break;
                        case EventsType.ShowDialog:
                            // The first three numbers are the story, page and line of the lookup.
                            // A fourth is allowed but not checked here.
                            Assert.True(numbers.Length is 3 or 4, where);
                            var line = _config.GetDialogDataByKey(UInt(numbers[0]), UInt(numbers[1]), UInt(numbers[2]));
                            Assert.True(line is not null && _config.GetRoleData(line.roleid) is not null, where);
                            break;
                        case EventsType.EnterDungeon:
                            Assert.True(_config.GetDungeonData(UInt(numbers[0]), UInt(numbers[1])) is not null, where);
                            break;
                        case EventsType.LoadScene:
                            Assert.True(_config.GetMapData(UInt(e.value)) is not null, where);
                            break;
                        case EventsType.MoveCamera or EventsType.MoveNpc:
                            // The value "1,0.5" passes: the first number is a whole number from 1
                            // to 3, and the second may have decimals but must be above 0.
                            Assert.True(UInt(numbers[0]) is >= 1 and <= 3 && float.Parse(numbers[1], CultureInfo.InvariantCulture) > 0, where);
                            break;
                        default:
                            Assert.Fail($"{where}: no such event type");
                            break;
                    }
                }
            }
        }
    }

    [Fact]
    public void TheFirstChapterIsTheFogWithItsMapAndThreeDungeonsOfWaves()
    {
        var chapter = Assert.Single(_config.GetChapterList().Values);
        Assert.Equal("晨雾", chapter.name);
        Assert.Equal(["废弃磨坊", "雾沼", "钟楼"], chapter.dungeonDatas.Values.Select(d => d.name));
        foreach (var dungeon in chapter.dungeonDatas.Values)
        {
            // Single also requires that a dungeon has exactly one SpawnEnemy event; its waves are
            // the team ids listed in that event.
            var waves = Events(dungeon.events!, EventsType.SpawnEnemy).Single().Split(',');
            Assert.True(waves.Length >= 3 && dungeon.star > 0, dungeon.name);
            Assert.Contains(EventsType.SpawnHero, dungeon.events!.SelectMany(s => s.eventObjs!).Select(e => e.type));
        }

        // The last id in the list is the final wave of dungeon 103, whose members are compared by
        // name and in order.
        var lastWave = _config.GetTeamData(UInt(Events(chapter.dungeonDatas[103].events!, EventsType.SpawnEnemy).Single().Split(',')[^1]))!;
        Assert.Equal(["雾之守望者", "雾灵", "雾灵"], lastWave.teamNpcs.Select(m => _config.GetRoleData(m.roleid)!.name));

        var map = _config.GetMapData(1001)!;
        // This counts steps that contain a fight, not fights, so two in one step count once.
        Assert.True(map.events!.Count(step => step.eventObjs!.Any(e => e.type == EventsType.StartFight)) >= 4);
        Assert.Equal("1,101", Events(map.events!, EventsType.EnterDungeon).Single());
        Assert.Equal(EventsType.SpawnHero, map.events![0].eventObjs![0].type);
    }

    [Fact]
    public void EveryFormationHasTheSlotsTheBattlesTake()
    {
        foreach (var (type, slots) in new[] { (EmbattleType.Left, 5u), (EmbattleType.Right, 5u), (EmbattleType.Center, 5u), (EmbattleType.BothSides, 4u) })
        {
            var offsets = _config.GetEmbattlePosData(type)!;
            Assert.All(Enumerable.Range(1, (int)slots), slot => Assert.True(offsets.ContainsKey((uint)slot), $"{type} slot {slot}"));
        }

        // Only dungeons are measured, because their values are bare team ids; a map entry such as
        // "104-2-2" would make UInt throw. The limit of 5 matches the slots required above for the
        // left, right and center formations.
        var largestWave = Scripts().Where(s => s.Name.StartsWith("dungeon", StringComparison.Ordinal))
            .SelectMany(s => Events(s.Steps!, EventsType.SpawnEnemy)).SelectMany(v => v.Split(','))
            .Max(team => _config.GetTeamData(UInt(team))!.teamNpcs.Count);
        Assert.True(largestWave <= 5);
    }

    [Fact]
    public void TheShippedTablesHoldARowForEveryRoleAndThePoolsOfTheBattle()
    {
        var tables = new TableManager();
        tables.LoadTables();

        // Both sides are sorted, so the order of the rows is free, but a missing, surplus or
        // repeated role id fails.
        Assert.Equal(AllRoleIds().Order(), tables.npcTable!.items.Select(row => (uint)row.id).Order());
        Assert.Equal([Hero], tables.npcTable.items.Where(row => row.isMainCharacter).Select(row => (uint)row.id));
        Assert.Equal(["NPCObject", "BulletObject", "EffectObject"], tables.objectPoolTable!.items.Select(row => row.name));
    }

    [Fact]
    public void TheRecordsCloneWhole()
    {
        // The global:: prefix is needed because within this namespace the plain name Utility would
        // mean the namespace VarnClient.Utility. With strict set, members that only the clone has
        // fail the comparison too.
        Assert.Equivalent(_config.GetChapterList(), global::Utility.Clone(_config.GetChapterList()), strict: true);
        Assert.Equivalent(_config.GetMapData(1001), global::Utility.Clone(_config.GetMapData(1001)), strict: true);
        Assert.Equivalent(_config.GetTeamData(223), global::Utility.Clone(_config.GetTeamData(223)), strict: true);
        Assert.All(Roles, role => Assert.Equivalent(role, global::Utility.Clone(role), strict: true));
    }

    /// <summary>
    /// The hero is added by hand, so that it is covered whether or not a team or dialogue names it.
    /// The set removes duplicates and keeps the ids in ascending order.
    /// </summary>
    private IEnumerable<uint> AllRoleIds()
    {
        var ids = new SortedSet<uint> { Hero };
        ids.UnionWith(TeamMembers().Select(m => m.roleid));
        foreach (var story in StoryLines())
        {
            ids.Add(story.roleid);
        }

        return ids;
    }

    private IEnumerable<DialogData> StoryLines() =>
        Scripts().SelectMany(s => Events(s.Steps!, EventsType.ShowDialog))
            .Select(v => v.Split(',').Select(UInt).ToArray())
            .Select(n => _config.GetDialogDataByKey(n[0], n[1], n[2])!)
            .Where(line => line is not null);

    /// <summary>
    /// The part before the first hyphen is the team id in both notations: "104-2-2" gives 104, and
    /// "201" has no hyphen and is taken whole. Members repeat if several events name their team.
    /// </summary>
    private IEnumerable<TeamNpcData> TeamMembers() =>
        Scripts().SelectMany(s => Events(s.Steps!, EventsType.SpawnEnemy))
            .SelectMany(v => v.Split(','))
            .Select(spec => _config.GetTeamData(UInt(spec.Split('-')[0])))
            .Where(team => team is not null)
            .SelectMany(team => team!.teamNpcs);

    /// <summary>
    /// Steps is null when the map, or the script it names, could not be found.
    /// EveryMapAndDungeonHasAScriptWhoseStepsHaveBattlePoints reports that by name.
    /// </summary>
    private IEnumerable<(string Name, List<SceneEvent>? Steps)> Scripts()
    {
        yield return ("map 1001", _config.GetMapData(1001)?.events);
        foreach (var dungeon in _config.GetChapterList().Values.SelectMany(c => c.dungeonDatas.Values))
        {
            yield return ($"dungeon {dungeon.id}", dungeon.events);
        }
    }

    /// <summary>
    /// A step whose eventObjs is null counts as having no events.
    /// </summary>
    private static IEnumerable<string> Events(IEnumerable<SceneEvent> steps, EventsType type) =>
        steps.SelectMany(s => s.eventObjs ?? []).Where(e => e.type == type).Select(e => e.value);

    /// <summary>
    /// NumberStyles.None admits digits only, so a sign, a space or an empty text throws and fails
    /// the test that asked.
    /// </summary>
    private static uint UInt(string text) => uint.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    private static string Text(uint id) => id.ToString(CultureInfo.InvariantCulture);
}
