using System.IO.Compression;
using System.Text;

namespace VarnClient.Tests;

/// <summary>Real ZIP archives for tests, made with the base library, including the hostile kinds.</summary>
internal static class Zips
{
    /// <summary>An archive of text files, by their names inside it.</summary>
    public static byte[] Of(params (string Name, string Text)[] files)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in files)
            {
                using var stream = archive.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        return memory.ToArray();
    }

    /// <summary>An archive with one entry marked as a symbolic link (Unix mode 0120777) to <paramref name="target"/>.</summary>
    public static byte[] WithLink(string name, string target)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = archive.CreateEntry(name);
            entry.ExternalAttributes = 0xA1FF << 16;
            using var stream = entry.Open();
            stream.Write(Encoding.UTF8.GetBytes(target));
        }

        return memory.ToArray();
    }

    /// <summary>An archive of one file of <paramref name="bytes"/> zero bytes, which packs small and unpacks large.</summary>
    public static byte[] Large(string name, int bytes)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = archive.CreateEntry(name, CompressionLevel.SmallestSize).Open();
            stream.Write(new byte[bytes]);
        }

        return memory.ToArray();
    }

    public static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
