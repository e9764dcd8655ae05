/*
 * Checks that a single WaitForUpdate object can be yielded again and again by one routine, holding
 * it back one frame each time.
 */
using System.Collections;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class WaitForUpdateTests
{
    [Fact]
    public void ARoutineThatWaitsOnItGoesOnInTheNextFrameEachTime()
    {
        using var scene = new ClientScene();
        var host = scene.Host.Scene.Create("Host").AddComponent<Morrowfenwick.Engine.Rendering.Camera>();
        var frames = new List<long>();
        var wait = new WaitForUpdate();

        host.StartRoutine(Steps());
        scene.Step(3);

        // A wait that did not hold would repeat a frame number, and one that held too long would
        // skip one.
        Assert.Equal([0L, 1L, 2L], frames);

        IEnumerator Steps()
        {
            frames.Add(scene.Host.Time.FrameCount);
            yield return wait;
            frames.Add(scene.Host.Time.FrameCount);
            yield return wait;
            frames.Add(scene.Host.Time.FrameCount);
        }
    }
}
