using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Tweening;
using VarnClient.Data;
using VarnClient.HUD;
using VarnClient.Logic;

namespace VarnClient.View;

public sealed partial class RoleView
{
    public const string AttackAction = "attack";
    public const int AttackSortingOrder = 100;
    public const float ApproachSeconds = 0.2f;
    public const float ApproachGap = 0.7f;
    public const float BulletSeconds = 0.2f;
    public const string HitSound = "Audios/Hit_Attack1";

    /// <summary>
    /// Plays an attack on <paramref name="targetValue"/>: the run up when asked for, then the skill's frame actions on
    /// both sides; <paramref name="execOK"/> is called once the attack clip has ended and the attacker is back.
    /// </summary>
    public void NpcSkillAttack(RoleView targetValue, NpcSkillAttackEvent data, Action? execOK)
    {
        ArgumentNullException.ThrowIfNull(targetValue);
        ArgumentNullException.ThrowIfNull(data);
        if (gameObject is not { } container)
        {
            return;
        }

        if (execOK is not null)
        {
            actActions[AttackAction] = execOK;
        }
        else
        {
            actActions.Remove(AttackAction);
        }

        oldSortingOrder = swfClip?.SortingOrder ?? 0;
        oldPos = container.Position;
        if (!data.bMoveToTarget)
        {
            NpcSkillAttackInternal(targetValue, data);
            return;
        }

        if (swfClip is not null)
        {
            swfClip.SortingOrder = AttackSortingOrder;
        }

        var target = targetValue.npcData?.position ?? targetValue.gameObject?.Position ?? container.Position;
        var gap = target.X > container.Position.X ? -ApproachGap : ApproachGap;
        container.MoveTo(new Vector3(target.X + gap, target.Y, target.Z), ApproachSeconds)
            .OnComplete(() => NpcSkillAttackInternal(targetValue, data));
    }

    /// <summary>Picks the skill and schedules both sides' frame actions from the frame tables.</summary>
    private void NpcSkillAttackInternal(RoleView defender, NpcSkillAttackEvent data)
    {
        var skillName = data.bUseSkill ? AnimNames.Skill : AnimNames.Attack;
        if (roleData?.skills?.GetValueOrDefault(skillName) is not { } skill)
        {
            ReportOnce("skill " + skillName, Log.Colored(
                "!!!NpcSkillAttackInternal:>>" + data.attackerid + " " + data.defenderid + " " + (data.bUseSkill ? "True" : "False"), Color.Red)
                + $" role {npcData?.roleid} has no skill \"{skillName}\"; the attack is not played.");
            return;
        }

        var passive = new FrameActionData
        {
            currHp = data.currHp,
            maxHp = data.maxHp,
            amount = data.amount,
            bPlaySound = data.bPlaySound,
            type = FrameActionType.Passive,
            skillParams = skill.skillParams,
        };

        // A defender without an "attack" skill of its own is timed by the attacker's skill, so it still flinches
        // when the blow lands.
        var defenderTable = defender.roleData?.skills?.GetValueOrDefault(AnimNames.Attack)?.frameDatas ?? skill.frameDatas;
        timerMgr.CreateTicker(defenderTable, passive, defender.OnFrameAction);

        var active = new FrameActionData
        {
            type = FrameActionType.Active,
            skillParams = skill.skillParams,
            target = defender,
            bPlaySound = data.bPlaySound,
            animClipName = skillName,
        };
        timerMgr.CreateTicker(skill.frameDatas, active, OnFrameAction);
    }

    /// <summary>One timed frame action of an attack, by whose side it is and its kind.</summary>
    private void OnFrameAction(uint kind, object? param)
    {
        // A ticker may outlive its combatant; a view that has gone does nothing more.
        if (param is not FrameActionData data || IsDisposed)
        {
            return;
        }

        switch (data.type, (SkillFrameType)kind)
        {
            case (FrameActionType.Active, SkillFrameType.Anim):
                PlayRoleAnim(data.animClipName ?? AnimNames.Attack, false);
                break;
            case (FrameActionType.Active, SkillFrameType.Effect) when data.skillParams.effectId != 0 && data.target is { } target:
                effectMgr?.Create(data.skillParams.effectId, target.Position + new Vector3(0f, Height / 2f, 0f), data.bPlaySound);
                break;
            case (FrameActionType.Active, SkillFrameType.Bullet) when data.skillParams.bulletId != 0 && data.target is { } target:
                bulletMgr?.Create(data.skillParams.bulletId, Position, target.Position + new Vector3(0f, Height / 2f, 0f), BulletSeconds);
                break;
            case (FrameActionType.Active, SkillFrameType.Sound) when data.bPlaySound:
                soundMgr?.Play(HitSound);
                break;
            case (FrameActionType.Passive, SkillFrameType.Health) when mhudObj is { IsDestroyed: false } hud:
                hud.SetHealthBarValue((float)data.currHp / data.maxHp);
                break;
            case (FrameActionType.Passive, SkillFrameType.DamageNum):
                FloatingText.Create(battleScene, Position, data.amount);
                break;
            case (FrameActionType.Passive, SkillFrameType.BeAttack):
                if (!bRunning)
                {
                    PlayRoleAnim(AnimNames.BeAttacked, false);
                }

                if (data.skillParams.beAttackEffectId != 0)
                {
                    effectMgr?.Create(data.skillParams.beAttackEffectId, Position, data.bPlaySound);
                }

                break;
        }
    }

    /// <summary>A clip played once has stopped: an attack returns to its place and idles, a flinch idles unless running.</summary>
    private void OnPlayingClipOK(string clip)
    {
        if (clip is AnimNames.Attack or AnimNames.Skill)
        {
            ReturnToPlace();
            PlayRoleAnim(AnimNames.Idle, true);
        }
        else if (clip == AnimNames.BeAttacked && !bRunning)
        {
            PlayRoleAnim(AnimNames.Idle, true);
        }

        Log.Info("OnPlayingClipOK::>>" + gameObject?.Name + " " + clip);
    }

    /// <summary>Back to where the attack began; then the attack is answered and the drawing order restored.</summary>
    private void ReturnToPlace()
    {
        if (!SceneObject.IsAlive(gameObject))
        {
            return;
        }

        gameObject!.MoveTo(oldPos, ApproachSeconds).OnComplete(() =>
        {
            if (actActions.Remove(AttackAction, out var done))
            {
                done();
            }

            if (swfClip is not null)
            {
                swfClip.SortingOrder = oldSortingOrder;
            }
        });
    }

    /// <summary>The container's world position; the origin before the container is bound.</summary>
    private Vector3 Position => gameObject?.Position ?? Vector3.Zero;
}
