using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Clips;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Tweening;
using VarnClient.Component;
using VarnClient.Data;
using VarnClient.Extensions;
using VarnClient.HUD;
using VarnClient.Logic;
using VarnClient.Utility;

namespace VarnClient.View;

/// <summary>
/// A combatant on screen: its animated character under the pooled container, hidden until shown, dropped into
/// view, moved, turned, attacking with timed frame actions, and faded out when it dies. Each action calls its
/// completion callback when it has finished on screen.
/// </summary>
/// <remarks>
/// Bad data is logged once per view and name (a missing role, a missing skill, a clip the character lacks); the
/// view then simply does not do that action, so the rest of the battle goes on.
/// </remarks>
public sealed partial class RoleView : NPCView
{
    public const string DefaultLayer = "Default";
    public const string SpawnSound = "20000";
    public const float DropHeight = 3f;

#pragma warning disable IDE1006, CA1051 // the documented field names
    public CSwf? swf;
    public int oldSortingOrder;
    public Vector3 oldPos;
    public RoleData? roleData;
    public HUDObject? mhudObj;

    /// <summary>The clip renderer: its drawing order and tint.</summary>
    public ClipRenderer? swfClip;

    /// <summary>The renderer whose bounds give the character's height; the clip renderer here.</summary>
    public ClipRenderer? render;

    public bool bRunning;
    public Tween? moveTweener;
#pragma warning restore IDE1006, CA1051

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The character's height, from its renderer's bounds; 0 before it is loaded.</summary>
    [JsonIgnore]
    public float Height => render is { IsDestroyed: false } r ? r.Bounds.Size.Y : 0f;

    /// <summary>Loads the role's character at <paramref name="pos"/>, hidden; calls <paramref name="initOK"/> once it is placed.</summary>
    public override void Initialize(NPCData npcData, Vector3 pos, Action? initOK)
    {
        ArgumentNullException.ThrowIfNull(npcData);
        this.npcData = npcData;
        roleData = configMgr.GetRoleData(npcData.roleid);
        if (roleData is null)
        {
            ReportOnce("role", $"npc {npcData.npcid}: the design data has no role {npcData.roleid}; it is not shown.");
            return;
        }

        var roleid = npcData.roleid.ToString(CultureInfo.InvariantCulture);
        CreateNpcObject(roleid, pos, new Vector2(roleData.scale.X, roleData.scale.Y), container =>
        {
            swf = roleObject!.GetComponent<CSwf>();
            if (swf is not null)
            {
                swf.onStopPlayingEvent += OnPlayingClipOK;
            }

            swfClip = roleObject.GetComponent<ClipRenderer>();
            render = swfClip;
            container.SetActive(false);
            container.Position = pos;
            initOK?.Invoke();
        });
    }

    /// <summary>Finishes the spawn: the layer, "idle" looped, and the head-up display when asked for.</summary>
    public void SpawnNpcObject(bool initHUD, string layerName)
    {
        ArgumentNullException.ThrowIfNull(layerName);
        if (layerName != DefaultLayer && gameObject is not null)
        {
            gameObject.SetLayer(layerName);
        }

        PlayRoleAnim(AnimNames.Idle, true);
        if (initHUD && gameObject is not null)
        {
            mhudObj = Util.AddHudObject(gameObject);
            mhudObj?.InitHud(roleData?.nick ?? string.Empty, npcData?.npcType ?? NpcType.Hero);
        }
    }

    /// <summary>Shows the combatant, dropping it in from above over <paramref name="time"/> seconds; at once without a drop.</summary>
    public void ShowNpc(float time, Action? initOK)
    {
        if (gameObject is not { } container)
        {
            return;
        }

        container.SetActive(true);
        var p = container.Position;
        if (swfClip is not null)
        {
            swfClip.SortingOrder = (int)p.Z + 1;
        }

        if (time <= 0f)
        {
            initOK?.Invoke();
            return;
        }

        container.Position = p with { Y = p.Y + DropHeight };
        EngineHost.RequireCurrent().Tweens.To(() => container.Position.Y, y => container.Position = container.Position with { Y = y }, p.Y, time)
            .SetEase(Ease.InExpo)
            .LinkTo(container)
            .OnComplete(() =>
            {
                PlayNpcSpawnSound(SpawnSound);
                initOK?.Invoke();
            });
    }

    /// <summary>Plays one of the character's clips, looped or once; a clip the character lacks is logged once.</summary>
    public void PlayRoleAnim(string clip, bool isLoopPlay)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (swf is not { IsDestroyed: false } character)
        {
            return;
        }

        if (character.GetSwfClip(clip) is null)
        {
            ReportOnce("clip " + clip, $"role {npcData?.roleid} (npc {npcData?.npcid}) has no clip \"{clip}\"; it is not played.");
            return;
        }

        character.PlaySwfClip(clip, isLoopPlay);
    }

    /// <summary>Runs to <paramref name="value"/> in <paramref name="time"/> seconds; a move still running is dropped, its callback never called.</summary>
    public void MoveTo(long npcid, Vector3 value, float time, Action<long>? moveOK)
    {
        if (gameObject is not { } container)
        {
            return;
        }

        bRunning = true;
        PlayRoleAnim(AnimNames.Run, true);
        moveTweener?.Kill();
        Tween? tween = null;
        tween = container.MoveTo(value, time)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                if (moveTweener != tween)
                {
                    return;
                }

                bRunning = false;
                moveTweener = null;
                PlayRoleAnim(AnimNames.Idle, true);
                moveOK?.Invoke(npcid);
            });
        moveTweener = tween;
    }

    /// <summary>Turns to the grid position: right when it lies at or beyond the combatant's own x, else left.</summary>
    public void LookAt(Vector2 pos)
    {
        if (npcData is null)
        {
            return;
        }

        SetFaceDir(npcData.position.X <= pos.X ? FaceDir.Right : FaceDir.Left);
    }

    /// <summary>The art faces left: left keeps the x scale positive, any other direction makes it negative.</summary>
    public void SetFaceDir(FaceDir dir)
    {
        if (!SceneObject.IsAlive(roleObject))
        {
            return;
        }

        var scale = roleObject!.LocalScale;
        var x = Math.Abs(scale.X);
        roleObject.LocalScale = scale with { X = dir == FaceDir.Left ? x : -x };
    }

    /// <summary>Fades the character out over a second, then destroys it, has the scripts remove its head-up display and calls <paramref name="execOK"/>.</summary>
    public void OnNpcDeath(Action? execOK)
    {
        var name = gameObject?.Name ?? string.Empty;
        void Gone()
        {
            OnNpcDeath();
            Util.RemoveHudObject(name);
            execOK?.Invoke();
        }

        if (swfClip is not { IsDestroyed: false } clip)
        {
            Gone();
            return;
        }

        var from = clip.Color;
        EngineHost.RequireCurrent().Tweens.To(() => clip.Color, c => clip.Color = c, new Color(from.R, from.G, from.B, 0f), 1f)
            .LinkTo(clip.Owner)
            .OnComplete(Gone);
    }

    /// <summary>Stops listening to the character's clip stops, and stops its container's tweens before it goes back to the pool.</summary>
    public override void OnDispose()
    {
        if (swf is not null)
        {
            swf.onStopPlayingEvent -= OnPlayingClipOK;
        }

        if (SceneObject.IsAlive(gameObject))
        {
            gameObject!.KillTweens();
        }

        moveTweener = null;

        base.OnDispose();
    }

    /// <summary>An error line the first time a piece of bad data shows for this view; the battle goes on.</summary>
    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key))
        {
            Log.Error(message);
        }
    }
}
