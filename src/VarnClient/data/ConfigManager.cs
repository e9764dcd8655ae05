using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Data;
using VarnClient.Manager;

/// <summary>
/// The game's design data, read from the XML files of the data folder into typed records, and the look-ups the
/// battle logic, the presentation and the scripts ask of it. Filled once by <see cref="Initialize"/>, read-only after.
/// </summary>
/// <remarks>
/// A fault in a file (a malformed number or vector, a duplicate key, a file that is not XML) is logged as one
/// error naming the file, the line, the element and the attribute, and loading stops there: the tables keep what
/// was loaded before it. A file that does not exist leaves its table empty, without a message.
/// </remarks>
public sealed partial class ConfigManager : BaseObject
{
#pragma warning disable IDE1006 // the documented field names
    private readonly Dictionary<uint, MapData> mapDatas = [];
    private readonly Dictionary<uint, Dictionary<string, SkillData>> skillDatas = [];
    private readonly Dictionary<uint, RoleData> roleDatas = [];
    private readonly Dictionary<string, BulletData> bulletDatas = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EffectData> effectDatas = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, TeamData> teamDatas = [];
    private readonly Dictionary<uint, ChapterData> chapterDatas = [];
    private readonly Dictionary<EmbattleType, Dictionary<uint, Vector3>> embattleOffsetPos = [];
    private readonly Dictionary<uint, StoryData> storyDatas = [];
#pragma warning restore IDE1006

    private readonly ResourceManager? _resources;

    /// <summary>A manager with empty tables that reads through the registry's resource facade.</summary>
    public ConfigManager()
    {
    }

    /// <summary>A manager with empty tables that reads through <paramref name="resources"/>.</summary>
    public ConfigManager(ResourceManager resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _resources = resources;
    }

    /// <summary>The running session's single instance, created with empty tables on first call.</summary>
    public static ConfigManager Create() => ClientSession.Require().Part(static () => new ConfigManager());

    /// <summary>Loads every file, in the order in which later files need earlier ones; see the remarks on faults.</summary>
    public override void Initialize()
    {
        try
        {
            LoadMaps();
            LoadSkills();
            LoadRoles();
            LoadBullets();
            LoadEffects();
            LoadTeams();
            LoadDungeons();
            LoadEmbattlePos();
            LoadStorys();
        }
        catch (ConfigDataException e)
        {
            Log.Error($"Design data error in {e.Message}. Loading stopped there; what was loaded before it stays.");
        }
    }

    /// <summary>Nothing to do each frame: the data is read once.</summary>
    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Nothing to release: the tables live as long as the manager.</summary>
    public override void OnDispose()
    {
    }

    public MapData? GetMapData(uint id) => mapDatas.GetValueOrDefault(id);

    /// <summary>The skill set with this id, by skill name.</summary>
    public Dictionary<string, SkillData>? GetSkillData(uint roleid) => skillDatas.GetValueOrDefault(roleid);

    public RoleData? GetRoleData(uint roleid) => roleDatas.GetValueOrDefault(roleid);

    /// <summary>The bullet named by the decimal text of its id.</summary>
    public BulletData? GetBulletData(string? name) => name is null ? null : bulletDatas.GetValueOrDefault(name);

    public Dictionary<string, BulletData> GetBulletList() => bulletDatas;

    /// <summary>The effect named by the decimal text of its id.</summary>
    public EffectData? GetEffectData(string? name) => name is null ? null : effectDatas.GetValueOrDefault(name);

    public Dictionary<string, EffectData> GetEffectList() => effectDatas;

    public TeamData? GetTeamData(uint teamid) => teamDatas.GetValueOrDefault(teamid);

    public Dictionary<uint, ChapterData> GetChapterList() => chapterDatas;

    /// <summary>The dungeon, or none when the chapter or the dungeon is missing.</summary>
    public DungeonData? GetDungeonData(uint chapterid, uint dungeonid) =>
        chapterDatas.GetValueOrDefault(chapterid)?.dungeonDatas.GetValueOrDefault(dungeonid);

    /// <summary>The offsets of the formation's slots by slot id.</summary>
    public Dictionary<uint, Vector3>? GetEmbattlePosData(EmbattleType embattleType) => embattleOffsetPos.GetValueOrDefault(embattleType);

    /// <summary>The dialogue line, or none when the story, the page or the line is missing.</summary>
    public DialogData? GetDialogDataByKey(uint storyid, uint pageid, uint dlgid) =>
        storyDatas.GetValueOrDefault(storyid)?.pageDatas.GetValueOrDefault(pageid)?.dialogDatas.GetValueOrDefault(dlgid);

    private ResourceManager Resources => _resources
        ?? ManagementCenter.GetManager<ResourceManager>()
        ?? throw new InvalidOperationException("The design data is read through the resource facade, and no ResourceManager is registered.");
}
