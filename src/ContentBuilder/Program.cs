namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// <c>ContentBuilder --out DIR [--content DIR]</c> builds the packaged content folder and the built-in resources
/// from the content folder (by default "content" in the current folder).
/// <c>ContentBuilder --patch-set DIR --patch-url URL [--since VERSION] [--signing-key FILE]</c> builds a patch set
/// for the hot-update server.
/// <c>ContentBuilder --preview SHEET --out PNG</c> draws a sheet recipe's pictures into one PNG to look at.
/// </summary>
public static class Program
{
    private const string Usage = "usage: ContentBuilder --out DIR [--content DIR]\n"
        + "       ContentBuilder --patch-set DIR --patch-url URL [--since VERSION] [--signing-key FILE] [--content DIR]\n"
        + "       ContentBuilder --preview SHEET --out PNG";

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is not ("--out" or "--content" or "--patch-set" or "--patch-url" or "--since" or "--signing-key" or "--preview") || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"unknown or incomplete argument '{args[i]}'; {Usage}");
                return 2;
            }

            options[args[i]] = args[++i];
        }

        var content = options.GetValueOrDefault("--content", "content");
        try
        {
            IReadOnlyList<string> lines;
            if (options.TryGetValue("--preview", out var sheet) && options.TryGetValue("--out", out var picture))
            {
                Art.SheetPreview.Write(sheet, picture);
                return 0;
            }

            if (options.TryGetValue("--out", out var output))
            {
                lines = new ContentBuild(content, output).Run().Lines;
            }
            else if (options.TryGetValue("--patch-set", out var patchSet) && options.TryGetValue("--patch-url", out var patchUrl))
            {
                lines = new PatchSetBuild(content, patchSet, patchUrl, options.GetValueOrDefault("--since"), options.GetValueOrDefault("--signing-key")).Run();
            }
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }

            foreach (var line in lines)
            {
                Console.WriteLine(line);
            }

            return 0;
        }
        catch (RecipeException e)
        {
            Console.Error.WriteLine("content build failed: " + e.Message);
            return 1;
        }
    }
}
