/*
 * Fills the manager's lookup tables from the XML files under datas/, with one Load method per
 * file, called in turn by Initialize. Each method walks the root's child elements, builds a record
 * from the attributes and stores it through Add, which rejects a repeated key. LoadSkills must run
 * before LoadRoles, because a role takes its skill set from the table the former fills. Records
 * with nested elements are stored after their children are read, so a fault inside one leaves that
 * record out while earlier ones stay; formation offsets differ, as their inner table is registered
 * first.
 */
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using VarnClient.Data;
using VarnClient.Utility;

public sealed partial class ConfigManager
{
    private const string MapsFile = "datas/Maps.xml";
    private const string SkillsFile = "datas/Skills.xml";
    private const string NpcsFile = "datas/Npcs.xml";
    private const string BulletsFile = "datas/Bullets.xml";
    private const string EffectsFile = "datas/Effects.xml";
    private const string TeamsFile = "datas/Teams.xml";
    private const string DungeonsFile = "datas/Dungeons.xml";
    private const string EmbattlePosFile = "datas/EmbattlePos.xml";
    private const string StorysFile = "datas/Storys.xml";

    /// <summary>The frame attributes of a skill and the part of the attack each one times.</summary>
    private static readonly (string Attribute, SkillFrameType Kind)[] FrameAttributes =
    [
        ("animFrame", SkillFrameType.Anim),
        ("effectFrame", SkillFrameType.Effect),
        ("bulletFrame", SkillFrameType.Bullet),
        ("soundFrame", SkillFrameType.Sound),
        ("healthFrame", SkillFrameType.Health),
        ("damageNumFrame", SkillFrameType.DamageNum),
        ("beAttackFrame", SkillFrameType.BeAttack),
    ];

    private static readonly Vector3 UnitScale = Vector3.One;

    private void LoadMaps()
    {
        foreach (var at in Children(MapsFile))
        {
            var map = new MapData
            {
                id = at.UInt("id"), type = at.UInt("type"), eventid = at.UInt("eventid"), atlas = at.Text("atlas"), sound = at.Text("sound"),
            };
            map.events = ReadSceneEvent(map.eventid);
            Add(mapDatas, map.id, map, at, "id", "map");
        }
    }

    private void LoadSkills()
    {
        foreach (var (set, at) in ChildElements(SkillsFile))
        {
            // Ordinal keys are case-sensitive: "attack" and "Attack" would be two skills of one
            // set. A fresh dictionary per set lets different sets reuse the same skill names.
            var skills = new Dictionary<string, SkillData>(StringComparer.Ordinal);
            foreach (var skillAt in Attributes(SkillsFile, set))
            {
                // The name becomes the dictionary key, and a null key would make TryAdd throw an
                // ArgumentNullException, which Initialize does not catch.
                var skill = new SkillData { name = skillAt.Text("name") ?? throw skillAt.Fault("name", "a skill needs a name") };
                skill.skillParams.effectId = skillAt.UIntIfGiven("effectId");
                skill.skillParams.bulletId = skillAt.UIntIfGiven("bulletId");
                skill.skillParams.beAttackEffectId = skillAt.UIntIfGiven("beAttackEffectId");
                foreach (var (attribute, kind) in FrameAttributes)
                {
                    // Keyed by the enumeration number: bulletFrame="12" stores frameDatas[2] = 12.
                    // When TryUInt returns false no entry is made, which readers can tell from an
                    // entry holding frame 0.
                    if (skillAt.TryUInt(attribute, out var frame))
                    {
                        skill.frameDatas[(uint)kind] = frame;
                    }
                }

                Add(skills, skill.name, skill, skillAt, "name", "skill");
            }

            Add(skillDatas, at.UInt("id"), skills, at, "id", "skill set");
        }
    }

    /// <summary>
    /// GetSkillData returns the stored dictionary itself, so roles with the same skill number share
    /// one instance, and a change made through one role shows in the others. A number without a set
    /// gives null rather than a fault. The scale is split at commas here, while bullets and effects
    /// use underscores.
    /// </summary>
    private void LoadRoles()
    {
        foreach (var at in Children(NpcsFile))
        {
            var role = new RoleData
            {
                id = at.UInt("id"),
                name = at.Text("name"),
                nick = at.Text("nick"),
                scale = at.Vector3("scale", ',', UnitScale),
                job = Byte<JobType>(at, "job"),
                clips = at.Texts("clips", '_'),
                skills = GetSkillData(at.UInt("skill")),
            };
            Add(roleDatas, role.id, role, at, "id", "role");
        }
    }

    private void LoadBullets()
    {
        foreach (var at in Children(BulletsFile))
        {
            var bullet = new BulletData
            {
                name = at.Text("name") ?? throw at.Fault("name", "a bullet needs a name"),
                resource = at.Text("resource"),
                animName = at.Text("animName"),
                scale = at.Vector3("scale", '_', UnitScale),
                sound = at.Text("sound"),
            };
            Add(bulletDatas, bullet.name, bullet, at, "name", "bullet");
        }
    }

    private void LoadEffects()
    {
        foreach (var at in Children(EffectsFile))
        {
            var effect = new EffectData
            {
                name = at.Text("name") ?? throw at.Fault("name", "an effect needs a name"),
                type = Byte<EffectType>(at, "type"),
                resource = at.Text("resource"),
                animName = at.Text("animName"),
                scale = at.Vector3("scale", '_', UnitScale),
                sound = at.Text("sound"),
            };
            Add(effectDatas, effect.name, effect, at, "name", "effect");
        }
    }

    private void LoadTeams()
    {
        foreach (var (node, at) in ChildElements(TeamsFile))
        {
            var team = new TeamData { id = at.UInt("id") };
            foreach (var member in Attributes(TeamsFile, node))
            {
                // Members go into a list without a key check, so one role may occur several times
                // in a team. Their id attribute is the role's and is not compared with roleDatas
                // here.
                team.teamNpcs.Add(new TeamNpcData
                {
                    roleid = member.UInt("id"),
                    hp = member.Long("hp"),
                    hpMax = member.Long("hpMax"),
                    hpInc = member.UInt("hpInc"),
                    mp = member.Long("mp"),
                    mpMax = member.Long("mpMax"),
                    mpInc = member.UInt("mpInc"),
                    attack = member.UInt("attack"),
                    defense = member.UInt("defense"),
                    skillConsume = member.Long("skillConsume"),
                    exp = member.Long("exp"),
                    money = member.Long("money"),
                    drops = member.UIntList("drops", '_'),
                });
            }

            Add(teamDatas, team.id, team, at, "id", "team");
        }
    }

    private void LoadDungeons()
    {
        foreach (var (node, at) in ChildElements(DungeonsFile))
        {
            var chapter = new ChapterData { id = at.UInt("id"), name = at.Text("name") };
            foreach (var dungeonAt in Attributes(DungeonsFile, node))
            {
                var dungeon = new DungeonData
                {
                    id = dungeonAt.UInt("id"),
                    name = dungeonAt.Text("name"),
                    eventid = dungeonAt.UInt("eventid"),
                    atlas = dungeonAt.Text("atlas"),
                    star = dungeonAt.UInt("star"),
                    drop = dungeonAt.UIntList("drop", ','),
                };
                dungeon.events = ReadSceneEvent(dungeon.eventid);
                // The table belongs to the chapter, so dungeon ids need to be unique only within
                // it: chapters 1 and 2 may each hold a dungeon 1, which is why GetDungeonData
                // takes both ids.
                Add(chapter.dungeonDatas, dungeon.id, dungeon, dungeonAt, "id", "dungeon");
            }

            Add(chapterDatas, chapter.id, chapter, at, "id", "chapter");
        }
    }

    private void LoadEmbattlePos()
    {
        foreach (var (node, at) in ChildElements(EmbattlePosFile))
        {
            var type = (EmbattleType)at.UInt("typeid");
            // Elements with the same typeid share one inner table, so two elements for type 1
            // merge their slots, and a slot id repeated across them is a fault. The cast above is
            // not range-checked; a number outside EmbattleType gets its own entry.
            if (!embattleOffsetPos.TryGetValue(type, out var offsets))
            {
                offsets = [];
                embattleOffsetPos[type] = offsets;
            }

            foreach (var slot in Attributes(EmbattlePosFile, node))
            {
                // A slot without offsetPos is skipped before its id is read, so it takes no key
                // and cannot clash with another slot.
                if (slot.Text("offsetPos") is not null)
                {
                    Add(offsets, slot.UInt("id"), slot.Vector3("offsetPos", ',', default), slot, "id", "slot");
                }
            }
        }
    }

    private void LoadStorys()
    {
        foreach (var (storyNode, at) in ChildElements(StorysFile))
        {
            var story = new StoryData { id = at.UInt("id"), name = at.Text("name") };
            foreach (var (pageNode, pageAt) in ChildElementsOf(StorysFile, storyNode))
            {
                var page = new PageData { id = pageAt.UInt("id"), title = pageAt.Text("title") };
                foreach (var line in Attributes(StorysFile, pageNode))
                {
                    var dialog = new DialogData { id = line.UInt("id"), roleid = line.UInt("role"), posid = line.UInt("pos"), txtContent = line.Text("text") };
                    Add(page.dialogDatas, dialog.id, dialog, line, "id", "dialogue line");
                }

                // Reached only once all the page's lines are in: a repeated line id in page 2
                // leaves out page 2 and, as the exception also skips the outer Add, the whole
                // story.
                Add(story.pageDatas, page.id, page, pageAt, "id", "page");
            }

            Add(storyDatas, story.id, story, at, "id", "story");
        }
    }

    /// <summary>The root element of a data-folder file; none when it does not exist or holds no element.</summary>
    private XElement? Load(string file)
    {
        try
        {
            return XmlHelper.LoadXml(Resources, file);
        }
        catch (XmlException e)
        {
            // Initialize catches only ConfigDataException, so a raw XmlException would pass
            // through it unlogged.
            throw ConfigDataException.Malformed(file, e);
        }
    }

    private IEnumerable<ConfigAttributes> Children(string file) => ChildElements(file).Select(child => child.Attributes);

    /// <summary>
    /// A null root becomes an empty sequence, so the caller's loop does nothing and its table stays
    /// empty. The file is read when this is called, not at the first iteration; only the Select is
    /// lazy.
    /// </summary>
    private IEnumerable<(XElement Node, ConfigAttributes Attributes)> ChildElements(string file) =>
        Load(file) is { } root ? ChildElementsOf(file, root) : [];

    /// <summary>
    /// Every direct child counts as a record whatever its tag name, so a stray element is read as
    /// one too.
    /// </summary>
    private static IEnumerable<(XElement Node, ConfigAttributes Attributes)> ChildElementsOf(string file, XElement parent) =>
        parent.Elements().Select(child => (child, new ConfigAttributes(file, child)));

    private static IEnumerable<ConfigAttributes> Attributes(string file, XElement parent) =>
        parent.Elements().Select(child => new ConfigAttributes(file, child));

    /// <summary>An enumeration value stored in one byte; a larger number is a fault.</summary>
    private static TEnum Byte<TEnum>(ConfigAttributes at, string name)
        where TEnum : struct, Enum
    {
        var value = at.UInt(name);
        // The range is checked before the cast, which would otherwise wrap: 258 would become 2, a
        // plausible Mage. Only the range is tested, so 9 passes as a JobType without a named
        // member.
        return value <= byte.MaxValue
            ? (TEnum)Enum.ToObject(typeof(TEnum), (byte)value)
            : throw at.Fault(name, $"{value} is not a {typeof(TEnum).Name} number");
    }

    private static void Add<TKey, TValue>(Dictionary<TKey, TValue> table, TKey key, TValue value, ConfigAttributes at, string attribute, string what)
        where TKey : notnull
    {
        // TryAdd keeps the first entry and reports the second, where the indexer would silently
        // overwrite it.
        if (!table.TryAdd(key, value))
        {
            throw at.Fault(attribute, $"the {what} {key} occurs twice");
        }
    }
}
