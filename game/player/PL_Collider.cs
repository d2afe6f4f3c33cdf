using System.Numerics;
using Bramble;
using Loam.Audio;
using Loam.Injection;
using Loam.Scenes;
using Loam.Tweening;

namespace Graft;

/// <summary>
/// Where the tree meets the track: on the tree's trigger collider, it asks each element it enters what it is and
/// hands the contact to the player part that deals with it, then plays the kind's haptic effect. A saw gate or
/// colour gate locks steering onto its opening until the tree leaves a gate again; the finish line starts the
/// player's finish. The contact's sound, named by the element, plays with its haptic effect; water drops taken in a
/// row, each soon after the last and with nothing else between, climb in pitch.
/// </summary>
public class PL_Collider : AbstractBehaviour, ITriggerHandler
{
    /// <summary>Tag of a track element's trigger.</summary>
    public const string TagSub = "Sub";

    /// <summary>Tag of the finish line's trigger.</summary>
    public const string TagFinish = "Finish";

    /// <summary>Seconds the tree takes to glide into a gate's opening.</summary>
    public const float GateGlide = 0.3f;

    /// <summary>Game-time seconds from entering a colour gate to the trunk's repaint.</summary>
    public const float RepaintDelay = 0.3f;

    /// <summary>Seconds a topper takes to jump onto the crown.</summary>
    public const float TopJump = 0.6f;

    [Inject] public TextureTreeManager textureTreeManager = null!;
    [Inject] public PL_Main pl_Main = null!;
    [Inject] public IVibroManager vibroManager = null!;

    /// <summary>What the tree hears at the finish line.</summary>
    public SoundClip? soundFinish;

    /// <summary>Semitones each further drop of a run climbs, and the most a run climbs.</summary>
    public float dropRunStep = 1f, dropRunMax = 12f;

    /// <summary>Game seconds after a drop within which the next one continues the run.</summary>
    public float dropRunGap = 1.2f;

    /// <summary>Drops in the current run before this one, and the game time of the last.</summary>
    [NotSceneField] public int dropRun;
    [NotSceneField] public double dropRunTime = double.NegativeInfinity;

    /// <summary>A saw gate or colour gate was entered and its exit is awaited.</summary>
    [ReadOnly, NotSceneField] public bool isWait_TriggerExit;

    /// <inheritdoc/>
    public void OnTriggerEnter(Component other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag(TagSub))
        {
            var sub = obj.GetComponent<AbstractSub>();
            if (sub is null) return;
            var kind = sub.PLcrashed();
            var haptic = Crash(sub, kind);
            if (haptic == HapticKind.None) return;
            vibroManager.Vibro(haptic);
            Engine.Audio.Play(sub.sound, AudioBus.Effects, sub.soundVolume, ContactPitch(kind, Time.TimeSinceStart));
        }
        else if (obj.CompareTag(TagFinish))
        {
            pl_Main.OnFinish();
            vibroManager.Vibro(HapticKind.Success);
            Engine.Audio.Play(soundFinish);
        }
    }

    /// <inheritdoc/>
    /// <remarks>Any gate's exit unlocks steering, not only the one that locked it.</remarks>
    public void OnTriggerExit(Component other)
    {
        if (!isWait_TriggerExit) return;
        var obj = other.SceneObject;
        if (!obj.CompareTag(TagSub)) return;
        var sub = obj.GetComponent<AbstractSub>();
        if (sub is null) return;
        var kind = sub.PLcrashed();
        if (kind is not (SubManager.TipeSub.color or SubManager.TipeSub.gate)) return;
        pl_Main.pl_MoveTurn.End_gate();
        isWait_TriggerExit = false;
    }

    /// <summary>
    /// The pitch of a contact's sound at game time <paramref name="now"/>: a drop climbs <see cref="dropRunStep"/>
    /// semitones over the drop before it; anything else ends the run.
    /// </summary>
    public float ContactPitch(SubManager.TipeSub kind, double now)
    {
        if (kind != SubManager.TipeSub.waterDrop)
        {
            dropRun = 0;
            dropRunTime = double.NegativeInfinity;
            return 1f;
        }
        dropRun = now - dropRunTime <= dropRunGap ? dropRun + 1 : 0;
        dropRunTime = now;
        return MathF.Pow(2f, MathF.Min(dropRun * dropRunStep, dropRunMax) / 12f);
    }

    // The contact's effect; returns the haptic kind to play after it (None for an unknown kind).
    private HapticKind Crash(AbstractSub sub, SubManager.TipeSub kind)
    {
        var tree = pl_Main.pl_MeshTree;
        switch (kind)
        {
            case SubManager.TipeSub.waterDrop:
                tree.PlusBonus();
                return HapticKind.Selection;

            case SubManager.TipeSub.gate when sub is Sub_gate gate:
            {
                var (isGood, isRight, posX) = gate.Get_infoGate(pl_Main.pl_Mesh.Transform.LocalPosition.X);
                pl_Main.pl_MoveTurn.GoTo_gate(posX, GateGlide);
                isWait_TriggerExit = true;
                tree.Pila(isGood, isRight, 0.5f, 0.1f);
                return HapticKind.HeavyImpact;
            }

            case SubManager.TipeSub.color when sub is Sub_color colorGate:
            {
                var (arrColor, isRight, posX) = colorGate.Get_infoGate(pl_Main.pl_Mesh.Transform.LocalPosition.X);
                pl_Main.pl_MoveTurn.GoTo_gate(posX, GateGlide);
                isWait_TriggerExit = true;
                tree.Set_UV();
                Tween.Delay(RepaintDelay, new Repaint(textureTreeManager, colorGate, arrColor, isRight), static r =>
                {
                    r.textureTreeManager.Set_color(r.arrColor);
                    r.gate.HideLine(r.isRight);
                });
                return HapticKind.MediumImpact;
            }

            case SubManager.TipeSub.ball when sub is Sub_ball ball:
            {
                var (nGamma, sphere) = ball.Get_infoGate();
                pl_Main.plDO_ball.Add_ball(sphere, nGamma);
                return HapticKind.Selection;
            }

            case SubManager.TipeSub.top when sub is Sub_top top:
            {
                var (n, visual) = top.Get_infoGate();
                pl_Main.nTop_allTakeTop.Add(n);
                visual.SetParent(tree.GOB_allTree.Transform, worldPositionStays: true);
                visual.TweenLocalJump(new Vector3(0, tree.Get_topPoint(), 0), 1f, 1, TopJump);
                visual.TweenRotate(Quaternion.Identity, TopJump);
                visual.TweenScale(Vector3.One, TopJump);
                return HapticKind.RigidImpact;
            }

            case SubManager.TipeSub.toxic:
                pl_Main.PlusToxic();
                return HapticKind.Warning;

            default:
                return HapticKind.None;
        }
    }

    // What the delayed repaint of a colour gate needs.
    private sealed record Repaint(TextureTreeManager textureTreeManager, Sub_color gate, int[] arrColor, bool isRight);
}
