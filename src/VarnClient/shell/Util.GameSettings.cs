using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Resources;

namespace VarnClient.Utility;

public static partial class Util
{
    /// <summary>
    /// The "GameSettings" asset of the built-in resources as read now; none when it is missing. A malformed asset
    /// throws with what is wrong, so a script sees the fault instead of a settings table that was never there.
    /// </summary>
    public static GameSettings? LoadGameSettings()
    {
        var asset = EngineHost.RequireCurrent().Resources.Load<TextAsset>(AppConst.GameSettingName);
        return asset is null ? null : GameSettings.Parse(asset.Text, asset.Name);
    }
}
