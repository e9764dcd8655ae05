namespace VarnClient.Utility;

public static partial class Util
{
    /// <summary>Shows a short toast over the game, readying the device first when it is not yet.</summary>
    public static void AndroidToast(string txt)
    {
        var device = AndroidUtility.Ins();
        if (!device.IsInited())
        {
            device.Init();
        }

        device.Toast(txt);
    }
}
