using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Resources;
using Morrowfenwick.Engine.Storage;

namespace Morrowfenwick.Engine;

/// <summary>What a host is built from. Every part has a default fit for tests.</summary>
public sealed record EngineHostOptions
{
    /// <summary>256 MiB: ample for the game's largest bundle (its fonts), far from what would exhaust the machine.</summary>
    public const long DefaultMaxBundleBytes = 256L * 1024 * 1024;

    /// <summary>The window, or the headless platform (the default).</summary>
    public IPlatform? Platform { get; init; }

    /// <summary>Where the built-in resources come from; an empty in-memory source by default.</summary>
    public IResourceSource? Resources { get; init; }

    /// <summary>Stored preferences; an in-memory store by default.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>
    /// The most bytes one bundle may take: its file, and all its assets once inflated. A bundle that claims
    /// more is refused before anything is allocated for it. From 1 to <see cref="Array.MaxLength"/>.
    /// </summary>
    public long MaxBundleBytes { get; init; } = DefaultMaxBundleBytes;

    public WindowOptions Window { get; init; } = new("Morrowfenwick");

    /// <summary>The application's own folder, which holds what ships with it; the executable's folder by default.</summary>
    public string? ApplicationFolder { get; init; }

    /// <summary>The folder the application may write below; the application's folder by default.</summary>
    public string? WritableFolder { get; init; }
}
