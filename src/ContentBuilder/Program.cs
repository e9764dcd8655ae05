namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// <c>dotnet run --project src/ContentBuilder -- --out DIR [--content DIR]</c>: builds the bundle folder and
/// the built-in resources from the content folder (by default "content" in the current folder).
/// <c>--preview SHEET --out PNG</c> draws a sheet recipe's pictures into one PNG to look at.
/// </summary>
public static class Program
{
    private const string Usage = "usage: ContentBuilder --out DIR [--content DIR] | --preview SHEET --out PNG";

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? output = null;
        string? preview = null;
        var content = "content";
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out" when value is not null:
                    output = value;
                    i++;
                    break;
                case "--content" when value is not null:
                    content = value;
                    i++;
                    break;
                case "--preview" when value is not null:
                    preview = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument '{args[i]}'; {Usage}");
                    return 2;
            }
        }

        if (output is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            if (preview is not null)
            {
                Art.SheetPreview.Write(preview, output);
                return 0;
            }

            foreach (var line in new ContentBuild(content, output).Run().Lines)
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
