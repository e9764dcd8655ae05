/*
 * Checks that a visibility group reports spheres entering and leaving a camera's view. The
 * constructor ties a group to the bench camera and collects its reports in one list, which tests
 * clear after the first pass to leave just later changes. Reports come while the bench steps, and
 * carry the sphere's index, whether it is visible now and whether it was before.
 */
using System.Numerics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Rendering;

public sealed class VisibilityGroupTests : IDisposable
{
    private readonly WorldBench _bench = new();
    private readonly List<VisibilityChange> _reports = [];
    private readonly VisibilityGroup _group;

    public VisibilityGroupTests()
    {
        _group = new VisibilityGroup(_bench.Host) { TargetCamera = _bench.Camera };
        _group.StateChanged += _reports.Add;
    }

    public void Dispose()
    {
        _group.Dispose();
        _bench.Dispose();
    }

    [Fact]
    public void NoSpheresNoReports()
    {
        _bench.Step(3);

        Assert.Empty(_reports);
    }

    [Fact]
    public void TheFirstPassReportsEverySphereThenOnlyChanges()
    {
        // The camera sees x within ±8.89 and y within ±5.
        BoundingSphere[] spheres = [new(Vector3.Zero, 1f), new(new Vector3(20f, 0f, 0f), 1f), new(new Vector3(9.5f, 0f, 0f), 1f)];
        _group.SetBoundingSpheres(spheres);

        _bench.Step();
        // Copied because the handler goes on adding to the same list, which is cleared next.
        var first = _reports.ToList();
        _reports.Clear();
        _bench.Step(2);

        // Sphere 2 reaches from 8.5 to 10.5 and so overlaps the edge at 8.89. Sphere 1 is out of
        // view but still gets its first report, with both flags false.
        Assert.Equal([new(0, true, false), new(1, false, false), new(2, true, false)], first);
        Assert.Empty(_reports);
    }

    [Fact]
    public void MovingASphereInTheCallersArrayReportsItLeavingAndComingBack()
    {
        BoundingSphere[] spheres = [new(Vector3.Zero, 1f)];
        _group.SetBoundingSpheres(spheres);
        _bench.Step();
        _reports.Clear();

        // The array is not handed over again, so the group has to read the caller's own array on
        // later passes. At y = 7 the sphere's lowest point is 6, above the edge at 5; at 5.5 it is
        // 4.5, back in view.
        spheres[0].Position = new Vector3(0f, 7f, 0f);
        _bench.Step();
        spheres[0].Position = new Vector3(0f, 5.5f, 0f);
        _bench.Step();

        Assert.Equal([new(0, false, true), new(0, true, false)], _reports);
        Assert.True(_group.IsVisible(0));
    }

    [Fact]
    public void ACameraThatGoesSeesNothingAndADisposedGroupReportsNothing()
    {
        _group.SetBoundingSpheres([new(Vector3.Zero, 1f)]);
        _bench.Step();
        _reports.Clear();

        _bench.Camera.Enabled = false;
        _bench.Step();
        // Disposed before the camera returns: a live group would report the sphere visible again.
        // Dispose runs a second time at teardown, so it must bear being repeated.
        _group.Dispose();
        _bench.Camera.Enabled = true;
        _bench.Step();

        Assert.Equal([new(0, false, true)], _reports);
    }
}
