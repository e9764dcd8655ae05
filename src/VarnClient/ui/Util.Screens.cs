using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Utility;

public static partial class Util
{
    /// <summary>
    /// Lets go of the textures a screen shows before it is destroyed: the texture of every image's sprite under it,
    /// each once, in the order found. A texture another screen still draws is uploaded again when it is drawn.
    /// </summary>
    public static void UnloadAsset(SceneObject? gameObj)
    {
        if (!SceneObject.IsAlive(gameObj))
        {
            return;
        }

        var textures = new List<Texture>();
        foreach (var image in gameObj!.GetComponentsInChildren<UiImage>(includeInactive: true))
        {
            if (image.Sprite?.Texture is { } texture && !textures.Contains(texture))
            {
                textures.Add(texture);
            }
        }

        foreach (var texture in textures)
        {
            texture.Unload();
        }
    }
}
