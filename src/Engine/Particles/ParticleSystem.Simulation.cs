/*
 * Advances a particle system by one time step. Simulate first ages the live particles, then lets
 * Emit walk the step through one or more passes, spawning from bursts and from the rate. Live
 * particles fill the first _count slots of _particles: Spawn appends there, and Age closes gaps
 * with the last one. Play must set the clock, the counters and the random source first, since
 * Simulate does nothing until IsPlaying is true.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// Holds only the fraction of a birth still owed by the rate, carried across steps and passes.
    /// At 10 a second, a 0.016 s step adds 0.16, so the seventh step reaches 1.12, spawns one and
    /// keeps 0.12.
    /// </summary>
    private float _passEmitted;
    private int _burstsDone;

    /// <summary>Moves the system on by <paramref name="seconds"/>: births of that time, then every particle's life.</summary>
    public void Simulate(float seconds)
    {
        // The negated comparison turns away NaN as well as zero and negative steps.
        if (!IsPlaying || !(seconds > 0f))
        {
            return;
        }

        // Ageing comes before births, so newborns are not aged by the step that bore them.
        Age(seconds);
        if (IsEmitting)
        {
            Emit(seconds);
        }

        if (!IsEmitting && _count == 0)
        {
            IsPlaying = false;
        }
    }

    private void Emit(float seconds)
    {
        var end = Time + seconds;
        while (true)
        {
            var passEnd = MathF.Min(end, _duration);
            // Time is negative during the start delay. From -0.5, a 0.6 s step gives an end of
            // 0.1, and only that 0.1 s emits.
            if (passEnd > 0f)
            {
                var from = MathF.Max(Time, 0f);
                EmitBursts(passEnd);
                _passEmitted += EmissionRate * (passEnd - from);
                var whole = (int)MathF.Floor(_passEmitted);
                _passEmitted -= whole;
                Spawn(whole);
            }

            if (end < _duration)
            {
                Time = end;
                return;
            }

            if (!Looping)
            {
                Time = _duration;
                IsEmitting = false;
                return;
            }

            // The next pass begins where this one ended.
            end -= _duration;
            Time = 0f;
            _burstsDone = 0;
            if (end <= 0f)
            {
                return;
            }
        }
    }

    private void EmitBursts(float to)
    {
        var bursts = Bursts;
        if (bursts is null)
        {
            return;
        }

        for (var i = _burstsDone; i < bursts.Length; i++)
        {
            var burst = bursts[i];
            if (burst.Time > to)
            {
                break;
            }

            Spawn(burst.Count);
            _burstsDone = i + 1;
        }
    }

    private void Spawn(int count)
    {
        // The room left can be negative once MaxParticles drops below the live count. Births cut
        // here are lost, not owed to a later step.
        count = Math.Min(count, _maxParticles - _count);
        if (count <= 0)
        {
            return;
        }

        if (_particles.Length < _count + count)
        {
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(_count + count, _particles.Length * 2)));
        }

        for (var i = 0; i < count; i++)
        {
            _particles[_count++] = Born();
        }
    }

    private Particle Born()
    {
        // The order of random draws from here on decides what a given seed produces.
        var (position, direction) = Shape.Sample(_random);
        var speed = Between(StartSpeed);
        var velocity = direction * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var toWorld = Owner.LocalToWorld;
            position = Vector3.Transform(position, toWorld);
            velocity = Vector3.TransformNormal(velocity, toWorld);
        }

        var lifetime = MathF.Max(0.001f, Between(StartLifetime));
        var size = Between(StartSize);
        var color = StartColorMax is { } other ? Color.Lerp(StartColor, other, _random.NextSingle()) : StartColor;
        var particle = new Particle
        {
            Position = position,
            Velocity = velocity,
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            StartSize = size,
            StartColor = color,
            Rotation = Between(StartRotation),
            AngularVelocity = Between(AngularVelocity),
        };
        // Set at birth because Age first reaches this particle in the next step.
        particle.Size = size * SizeAt(0f);
        particle.Color = color * ColorAt(0f);
        return particle;
    }

    private void Age(float seconds)
    {
        var pull = new Vector3(0f, -Gravity * GravityModifier * seconds, 0f);
        var i = 0;
        while (i < _count)
        {
            ref var particle = ref _particles[i];
            particle.RemainingLifetime -= seconds;
            if (particle.RemainingLifetime <= 0f)
            {
                // The last particle moves into this slot and has not been aged yet, so i stays
                // put.
                _particles[i] = _particles[--_count];
                continue;
            }

            particle.Velocity += pull;
            particle.Position += particle.Velocity * seconds;
            particle.Rotation += particle.AngularVelocity * seconds;
            var age = particle.Age;
            particle.Size = particle.StartSize * SizeAt(age);
            particle.Color = particle.StartColor * ColorAt(age);
            i++;
        }
    }

    private float SizeAt(float age) => SizeOverLifetime is { Length: > 0 } keys ? Sample(keys, age) : 1f;

    private Color ColorAt(float age)
    {
        if (ColorOverLifetime is not { Length: > 0 } keys)
        {
            return Color.White;
        }

        if (keys.Length == 1)
        {
            return keys[0];
        }

        var at = age * (keys.Length - 1);
        // The cap keeps index + 1 in range at age 1: three keys give at = 2, index 1 and a blend
        // of 1, which is the last key.
        var index = Math.Min((int)at, keys.Length - 2);
        return Color.Lerp(keys[index], keys[index + 1], at - index);
    }

    private static float Sample(float[] keys, float age)
    {
        if (keys.Length == 1)
        {
            return keys[0];
        }

        var at = age * (keys.Length - 1);
        var index = Math.Min((int)at, keys.Length - 2);
        return keys[index] + ((keys[index + 1] - keys[index]) * (at - index));
    }

    /// <summary>
    /// Draws once even when both ends are equal, so a constant range leaves later draws unshifted.
    /// </summary>
    private float Between(Vector2 range) => range.X + ((range.Y - range.X) * _random.NextSingle());
}
