using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The "GameSettings" asset of the built-in resources: the switches copied into <see cref="AppConst"/> at
/// start-up. Keys are matched exactly; keys that only the packing tools read are skipped.
/// </summary>
public sealed class GameSettings
{
    private static readonly JsonSerializerOptions Options = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    [JsonInclude]
    public bool debugMode;

    [JsonInclude]
    public bool logMode;

    [JsonInclude]
    public bool updateMode;

    [JsonInclude]
    public bool networkMode;

    [JsonInclude]
    public bool luaByteMode;

    [JsonInclude]
    public bool debugConsole;

    [JsonInclude]
    public bool showFps;

    [JsonInclude]
    public int GameFrameRate = 30;

    /// <summary>Read by the path-finding debug view of the authoring tools, not by the running client.</summary>
    [JsonInclude]
    public bool aStarDebugMode;

    /// <summary>Reads the asset's JSON text; a malformed text raises <see cref="FormatException"/> naming the asset.</summary>
    public static GameSettings Parse(string json, string assetName)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize<GameSettings>(json, Options)
                ?? throw new FormatException($"The settings asset '{assetName}' holds null instead of an object.");
        }
        catch (JsonException e)
        {
            throw new FormatException($"The settings asset '{assetName}' is malformed: {e.Message}", e);
        }
    }

    /// <summary>Copies the switches into <see cref="AppConst"/>, in the order the start-up has always used.</summary>
    public void ApplyToAppConst()
    {
        AppConst.LogMode = logMode;
        AppConst.DebugMode = debugMode;
        AppConst.GameFrameRate = GameFrameRate;
        AppConst.UpdateMode = updateMode;
        AppConst.NetworkMode = networkMode;
        AppConst.LuaByteMode = luaByteMode;
        AppConst.DebugConsole = debugConsole;
        AppConst.ShowFps = showFps;
    }
}
