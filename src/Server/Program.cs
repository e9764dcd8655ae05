using Morrowfenwick.Server.Patches;

namespace Morrowfenwick.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (PatchServerCommand.Wants(args))
        {
            return await PatchServerCommand.RunAsync(args).ConfigureAwait(false);
        }

        Console.Error.WriteLine(PatchServerCommand.Usage);
        return 2;
    }
}
