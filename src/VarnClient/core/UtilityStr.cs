using System.Runtime.InteropServices;

namespace VarnClient.Utility;

/// <summary>
/// String concatenation without allocation in the steady state: one buffer per total length is kept and
/// overwritten in place by every later concatenation of that length. Main thread only.
/// </summary>
/// <remarks>
/// A returned string is valid only until the next <c>Concat</c> of the same total length. A caller that keeps
/// it longer, uses it as a dictionary key, or needs two results of equal length at once must copy it first.
/// Buffers are always strings this cache made itself, so no literal or caller's string is ever overwritten.
/// </remarks>
public sealed class UtilityStr : Singleton<UtilityStr>
{
#pragma warning disable IDE1006 // the documented name
    private readonly Dictionary<int, string> cacheStr = [];
#pragma warning restore IDE1006

    private UtilityStr()
    {
    }

    public static string Concat(string? strA, string? strB) => Ins().Fill([strA, strB]);

    public static string Concat(string? strA, string? strB, string? strC) => Ins().Fill([strA, strB, strC]);

    public static string Concat(string? strA, string? strB, string? strC, string? strD) =>
        Ins().Fill([strA, strB, strC, strD]);

    public static string Concat(string? strA, string? strB, string? strC, string? strD, string? strE) =>
        Ins().Fill([strA, strB, strC, strD, strE]);

    public static string Concat(string? strA, string? strB, string? strC, string? strD, string? strE, string? strF) =>
        Ins().Fill([strA, strB, strC, strD, strE, strF]);

    /// <summary>Copies the first <paramref name="len"/> bytes of <paramref name="src"/> to <paramref name="dest"/>.</summary>
    public static void memcopy(Span<byte> dest, ReadOnlySpan<byte> src, int len) => src[..len].CopyTo(dest);

    private string Fill(ReadOnlySpan<string?> parts)
    {
        var length = 0;
        foreach (var part in parts)
        {
            length = checked(length + (part?.Length ?? 0));
        }

        if (length == 0)
        {
            return string.Empty;
        }

        if (!cacheStr.TryGetValue(length, out var buffer))
        {
            buffer = new string('\0', length);
            cacheStr[length] = buffer;
        }

        // The buffer is ours alone, so writing into it in place is safe; see the remarks above.
        var target = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(buffer.AsSpan()), length);
        foreach (var part in parts)
        {
            var text = part.AsSpan();
            text.CopyTo(target);
            target = target[text.Length..];
        }

        return buffer;
    }
}
