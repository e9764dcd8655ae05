/*
 * Checks a particle system by driving it through a headless host in fixed frames of 0.05 s and
 * reading back its particle count or copied particles. Tests build their systems with the System
 * helper, adjust them before time moves, then advance the host; the prewarm test calls Play and
 * the last one calls Simulate instead. Expected numbers follow from rate, lifetime, burst times
 * and frames run, so changing the frame length changes what several tests expect.
 */
using System.Numerics;
using Morrowfenwick.Engine.Particles;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ARateBearsItsParticlesOverAPassAndTheyGoWhenTheirLifeIsOut()
    {
        // The first ten frames cover the whole 0.5 s pass. The last particle is born by 0.5 s and
        // dies by 1.0 s, and the next eleven frames reach 1.05 s, one frame of slack for rounding.
        var system = System(rate: 10f, lifetime: 0.5f, looping: false);
        system.Duration = 0.5f;

        _host.RunFrames(10, Frame);
        var afterOnePass = system.ParticleCount;
        _host.RunFrames(11, Frame);

        // At 10 a second with half a second of life, about five live at the end of the pass.
        Assert.InRange(afterOnePass, 4, 6);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void BurstsComeAtTheirTimeInEveryPassOfALoopingSystem()
    {
        var system = System(rate: 0f, lifetime: 5f, looping: true);
        // Listed out of time order on purpose of the check: the burst at 0 s must still come
        // before the one at 0.5 s.
        system.Bursts = [new ParticleBurst(0.5f, 4), new ParticleBurst(0f, 3)];
        var counts = new List<int>();

        for (var i = 0; i < 30; i++)
        {
            _host.Step(Frame);
            counts.Add(system.ParticleCount);
        }

        // counts[i] is read after i + 1 frames, so index 8 is 0.45 s, 10 is 0.55 s, 20 is 1.05 s
        // and 29 is 1.5 s. With a life of 5 s nothing dies, and the total grows 3, 3 + 4 = 7, then
        // 10 and 14 in the second pass.
        Assert.Equal(3, counts[0]);
        Assert.Equal(3, counts[8]);
        Assert.Equal(7, counts[10]);
        Assert.Equal(10, counts[20]);
        Assert.Equal(14, counts[29]);
    }

    [Fact]
    public void NoMoreThanTheMostParticlesLiveAtOnce()
    {
        var system = System(rate: 0f, lifetime: 5f, looping: false);
        system.MaxParticles = 5;
        system.Bursts = [new ParticleBurst(0f, 20)];

        _host.Step(Frame);

        Assert.Equal(5, system.ParticleCount);
    }

    [Fact]
    public void SizeAndColourFollowTheirKeysOverALife()
    {
        var system = System(rate: 0f, lifetime: 1f, looping: false);
        system.Bursts = [new ParticleBurst(0f, 1)];
        system.StartSize = new Vector2(2f, 2f);
        system.SizeOverLifetime = [0f, 1f, 0.5f];
        system.ColorOverLifetime = [Color.White, new Color(1f, 0f, 0f, 0f)];
        var buffer = new Particle[4];

        _host.Step(Frame);
        _host.RunFrames(10, Frame);
        system.GetParticles(buffer);

        // Born in the first frame and aged ten frames of 0.05 s: half its life.
        Assert.Equal(0.5f, buffer[0].Age, 3);
        // Halfway through three keys is the middle one, 1, times the start size of 2. Halfway
        // between the two colours, green and alpha both fall from 1 to 0.5.
        Assert.Equal(2f, buffer[0].Size, 3);
        Assert.Equal(0.5f, buffer[0].Color.A, 3);
        Assert.Equal(0.5f, buffer[0].Color.G, 3);
    }

    [Fact]
    public void GravityPullsParticlesDownAndTheSameSeedGivesTheSameParticles()
    {
        // Neither system is given a seed, so the match rests on both starting from the same
        // default one.
        var (first, second) = (System(rate: 20f, lifetime: 2f, looping: true), System(rate: 20f, lifetime: 2f, looping: true));
        foreach (var system in new[] { first, second })
        {
            system.Shape.Kind = ParticleShapeKind.Cone;
            system.StartSpeed = new Vector2(1f, 3f);
            system.GravityModifier = 1f;
        }

        _host.RunFrames(20, Frame);
        var (a, b) = (new Particle[64], new Particle[64]);
        var count = first.GetParticles(a);
        second.GetParticles(b);

        Assert.True(count > 0);
        Assert.Equal(a.Take(count).Select(p => p.Position), b.Take(count).Select(p => p.Position));
        Assert.Contains(a.Take(count), p => p.Velocity.Y < 0f);
    }

    [Fact]
    public void AWorldSystemLeavesItsParticlesWhereTheyWereBornWhenItMoves()
    {
        var local = System(rate: 0f, lifetime: 5f, looping: false);
        var world = System(rate: 0f, lifetime: 5f, looping: false);
        world.SimulationSpace = ParticleSimulationSpace.World;
        foreach (var system in new[] { local, world })
        {
            system.StartSpeed = Vector2.Zero;
            system.Bursts = [new ParticleBurst(0f, 1)];
        }

        // The particles must be born while both owners are still at the origin; moving first would
        // make the two spaces look alike.
        _host.Step(Frame);
        local.Owner.Position = world.Owner.Position = new Vector3(3f, 0f, 0f);
        _host.Step(Frame);

        // The local particle keeps its position relative to the owner, so it is carried along to x
        // = 3, while the world particle stays at the origin.
        Assert.Equal(new Vector3(3f, 0f, 0f), local.Owner.TransformPoint(Single(local).Position));
        Assert.Equal(Vector3.Zero, Single(world).Position);
    }

    [Fact]
    public void APrewarmedSystemStartsWithAPassOfParticlesAlreadyOnTheirWay()
    {
        var system = System(rate: 10f, lifetime: 2f, looping: true);
        system.Duration = 2f;
        system.Prewarm = true;

        system.Play();
        var buffer = new Particle[64];
        var count = system.GetParticles(buffer);

        // Ten a second over a 2 s pass is 20, less any at the very edge of their 2 s life. No
        // frame has run, so ages above 0.5 s can come only from the prewarming in Play.
        Assert.InRange(count, 18, 20);
        Assert.Contains(buffer.Take(count), p => p.Age > 0.5f);
    }

    [Fact]
    public void ASystemDrivenFromOutsideMovesOnlyWhenSimulated()
    {
        var system = System(rate: 10f, lifetime: 5f, looping: true);
        system.AdvancesItself = false;

        _host.RunFrames(10, Frame);
        var idle = system.ParticleCount;
        system.Simulate(1f);

        Assert.Equal(0, idle);
        Assert.Equal(10, system.ParticleCount);
    }

    private static Particle Single(ParticleSystem system)
    {
        // The count is asserted first, so an empty system fails here instead of handing back an
        // unfilled slot.
        var buffer = new Particle[1];
        Assert.Equal(1, system.GetParticles(buffer));
        return buffer[0];
    }

    private ParticleSystem System(float rate, float lifetime, bool looping)
    {
        var system = _host.Scene.Create("Sparks").AddComponent<ParticleSystem>();
        system.EmissionRate = rate;
        // Equal ends leave no spread in lifetime, which the exact counts depend on.
        system.StartLifetime = new Vector2(lifetime, lifetime);
        system.Looping = looping;
        system.MaxParticles = 100;
        return system;
    }
}
