using System.Runtime.InteropServices;

namespace Morrowfenwick.Engine.Tests.Audio;

/// <summary>
/// Points the Linux sound library at a sound card of the test's choosing until disposed: none at all, or a
/// null card that takes every sample and plays nothing. A desktop sound server is kept out either way.
/// </summary>
public sealed class SoundEnvironment : IDisposable
{
    private const string ConfigVariable = "ALSA_CONFIG_PATH";
    private const string ServerVariable = "PULSE_SERVER";

    private readonly string _config = Path.Combine(Path.GetTempPath(), $"sound-{Guid.NewGuid():N}.conf");
    private readonly string? _oldConfig = Environment.GetEnvironmentVariable(ConfigVariable);
    private readonly string? _oldServer = Environment.GetEnvironmentVariable(ServerVariable);

    private SoundEnvironment(string config)
    {
        File.WriteAllText(_config, config);
        Set(ConfigVariable, _config);
        Set(ServerVariable, $"unix:{_config}.missing");
    }

    public static SoundEnvironment NoSoundCard() => new(string.Empty);

    public static SoundEnvironment NullSoundCard() => new("""
        pcm.!default { type null }
        ctl.!default { type hw card 0 }
        """);

    public void Dispose()
    {
        Set(ConfigVariable, _oldConfig);
        Set(ServerVariable, _oldServer);
        File.Delete(_config);
    }

    /// <summary>The sound library reads the C environment, which .NET does not update.</summary>
    private static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        var result = value is null ? UnsetEnv(name) : SetEnv(name, value, 1);
        if (result != 0)
        {
            throw new InvalidOperationException($"Could not set {name} for the native libraries (errno {Marshal.GetLastPInvokeError()}).");
        }
    }

    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetEnv(
        [MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string value,
        int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv", SetLastError = true)]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
