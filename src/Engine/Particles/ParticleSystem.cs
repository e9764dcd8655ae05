using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Particles;

/// <summary>
/// An emitter of particles: born from its <see cref="Shape"/> at a rate and in bursts over passes of
/// <see cref="Duration"/> seconds, each with a lifetime, size, speed, turn and colour drawn between two values,
/// changing size and colour over its life, falling by gravity. A <see cref="ParticleRenderer"/> on the same
/// object draws them in the world; a UI graphic can draw them instead.
/// </summary>
/// <remarks>
/// Ranges are [least, most] pairs; equal ends give a constant. The random source starts from <see cref="Seed"/>
/// each time the system is played from the start, so the same settings give the same particles.
/// </remarks>
public sealed partial class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 100;
    private float _duration = 1f;
    private Random _random = new(1);
    private ParticleBurst[]? _bursts;

    /// <summary>Seconds of one pass; bursts and the rate repeat each pass of a looping system.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0.01f ? value : 0.01f;
    }

    public bool Looping { get; set; } = true;

    /// <summary>Whether the system plays from the start each time it comes on (so a pooled effect plays at every use).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Whether a looping system starts as if it had run a whole pass already (fog that is there from the first frame).</summary>
    public bool Prewarm { get; set; }

    /// <summary>Seconds before the first pass begins.</summary>
    public float StartDelay { get; set; }

    /// <summary>The most particles alive at once; births beyond it are skipped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    /// <summary>Seconds each particle lives, [least, most].</summary>
    public Vector2 StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>Units a second each particle starts with, along its shape's direction, [least, most].</summary>
    public Vector2 StartSpeed { get; set; } = new(1f, 1f);

    /// <summary>Each particle's size in units, [least, most].</summary>
    public Vector2 StartSize { get; set; } = new(0.1f, 0.1f);

    /// <summary>Each particle's first turn in degrees, [least, most].</summary>
    public Vector2 StartRotation { get; set; }

    /// <summary>Degrees a second each particle turns by, [least, most].</summary>
    public Vector2 AngularVelocity { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>With a second colour, each particle starts at a random blend of the two.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Colours a particle is multiplied by over its life, evenly spaced from birth to end; none keeps its colour.</summary>
    public Color[]? ColorOverLifetime { get; set; }

    /// <summary>Factors of a particle's size over its life, evenly spaced from birth to end; none keeps its size.</summary>
    public float[]? SizeOverLifetime { get; set; }

    /// <summary>How much of the world's gravity (9.81 units a second, downwards) pulls on particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles born a second while a pass runs.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts of each pass, kept in order of their time.</summary>
    public ParticleBurst[]? Bursts
    {
        get => _bursts;
        set => _bursts = value is null ? null : [.. value.OrderBy(static b => b.Time)];
    }

    public ParticleShape Shape { get; set; } = new();

    public TextureSheetAnimation TextureSheet { get; set; } = new();

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public ParticleScalingMode ScalingMode { get; set; } = ParticleScalingMode.Hierarchy;

    /// <summary>Where the random source starts.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>
    /// Whether the system moves on by itself each frame in game time; off when something else drives it with
    /// <see cref="Simulate"/> (a UI graphic that draws it on unscaled time).
    /// </summary>
    [JsonIgnore]
    public bool AdvancesItself { get; set; } = true;

    /// <summary>Playing: passes run (or particles still live after the last pass).</summary>
    [JsonIgnore]
    public bool IsPlaying { get; private set; }

    /// <summary>Whether particles are still being born.</summary>
    [JsonIgnore]
    public bool IsEmitting { get; private set; }

    [JsonIgnore]
    public int ParticleCount => _count;

    /// <summary>Seconds into the current pass (negative while the start delay runs).</summary>
    [JsonIgnore]
    public float Time { get; private set; }

    /// <summary>The systems of a subtree, the object's own first, inactive objects included.</summary>
    public static List<ParticleSystem> InSubtree(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
    }

    /// <summary>Starts from the beginning of the first pass, without the particles alive now.</summary>
    public void Play()
    {
        Clear();
        _random = new Random(Seed);
        Time = -MathF.Max(0f, StartDelay);
        _passEmitted = 0f;
        _burstsDone = 0;
        IsPlaying = true;
        IsEmitting = true;
        if (Prewarm && Looping)
        {
            const float Step = 0.1f;
            for (var run = 0f; run < _duration; run += Step)
            {
                Simulate(Step);
            }
        }
    }

    /// <summary>Stops births; with <paramref name="clear"/> the live particles go too, else they live out their lives.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
            IsPlaying = false;
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Copies the live particles into the buffer (as many as fit); returns how many it copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>The live particles, in birth order but for gaps filled by the last.</summary>
    internal ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    /// <summary>The factor by which the object's scale grows particle sizes, by the scaling mode.</summary>
    internal float SizeScale => ScalingMode switch
    {
        ParticleScalingMode.Hierarchy => MathF.Abs(Owner.LossyScale.X),
        ParticleScalingMode.Local => MathF.Abs(Owner.LocalScale.X),
        _ => 1f,
    };

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        if (AdvancesItself)
        {
            Simulate(Host.Time.DeltaTime);
        }
    }
}
