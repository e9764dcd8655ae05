using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using VarnClient.Logic;

namespace VarnClient.View;

/// <summary>
/// The base of a combatant's view: the pooled container it is bound to, the character object loaded under it, and
/// the completion callbacks of actions still playing.
/// </summary>
public abstract class NPCView : BaseBehaviour, INPCView
{
    public const string CharacterBundlePrefix = "Prefabs/Character/";
    public const string RoleObjectName = "roleObject";
    public const string ContainerPrefix = "user_";

#pragma warning disable IDE1006, CA1051 // the documented field names
    /// <summary>The pooled container.</summary>
    public SceneObject? gameObject;

    /// <summary>The container's binding component.</summary>
    public ViewObject? viewObject;

    /// <summary>The character object under the container, named "roleObject".</summary>
    public SceneObject? roleObject;

    /// <summary>Completion callbacks of actions on screen, by action; only "attack" is used.</summary>
    protected readonly Dictionary<string, Action> actActions = new(StringComparer.Ordinal);

    protected NPCData? npcData;
#pragma warning restore IDE1006, CA1051

    /// <summary>The logic's record of the combatant.</summary>
    [JsonIgnore]
    public NPCData? NpcData
    {
        get => npcData;
        set => npcData = value;
    }

    public virtual void OnAwake()
    {
    }

    /// <summary>Loads and places the combatant's character, then calls <paramref name="initOK"/>.</summary>
    public virtual void Initialize(NPCData npcData, Vector3 spawnPos, Action? initOK)
    {
    }

    public virtual void OnUpdate()
    {
    }

    /// <summary>True once disposed: a character that arrives after that is not put up.</summary>
    [JsonIgnore]
    public bool IsDisposed { get; private set; }

    public virtual void OnDispose() => IsDisposed = true;

    /// <summary>
    /// Loads the role's character template and puts a copy named "roleObject" under the container at
    /// <paramref name="pos"/>; a missing template, or an asset that is not one, is logged once and nothing follows.
    /// </summary>
    protected void CreateNpcObject(string roleid, Vector3 pos, Vector2 scale, Action<SceneObject> loadOK)
    {
        ArgumentNullException.ThrowIfNull(roleid);
        ArgumentNullException.ThrowIfNull(loadOK);
        var resources = resMgr ?? throw new InvalidOperationException("There is no ResourceManager to load the character with.");

        // Named at once as well, so that a combatant that dies while its character loads is known by the same name.
        if (SceneObject.IsAlive(gameObject))
        {
            gameObject!.Name = ContainerName;
        }

        resources.LoadAssetAsync<ObjectTemplate>(CharacterBundlePrefix + roleid, [roleid], objects =>
        {
            if (objects.Length == 0 || objects[0] is not ObjectTemplate template)
            {
                Log.Error($"The character of role {roleid} (npc {npcData?.npcid.ToString(CultureInfo.InvariantCulture)}) is missing: \"{CharacterBundlePrefix}{roleid}\" holds no object template \"{roleid}\"; it is not shown.");
                return;
            }

            // The combatant may have died, and its container gone back to the pool, while its character loaded.
            if (IsDisposed || !SceneObject.IsAlive(gameObject))
            {
                return;
            }

            var container = gameObject!;
            container.Name = ContainerName;
            container.Position = pos;
            var character = template.Instantiate(EngineHost.RequireCurrent().Scene);
            character.Name = RoleObjectName;
            character.SetParent(container, keepWorldPlacement: false);
            character.LocalPosition = Vector3.Zero;
            character.LocalScale = new Vector3(scale.X, scale.Y, 0f);
            character.LocalRotation = Quaternion.Identity;
            roleObject = character;
            loadOK(container);
        });
    }

    private string ContainerName => ContainerPrefix + (npcData?.npcid ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Plays "Audios/" + the sound's name.</summary>
    protected void PlayNpcSpawnSound(string audioName) => soundMgr?.Play("Audios/" + audioName);

    /// <summary>Destroys the character object; the container goes back to its pool.</summary>
    protected void OnNpcDeath()
    {
        if (roleObject is not null)
        {
            roleObject.Destroy();
            roleObject = null;
        }
    }
}
