using Morrowfenwick.Engine.Shaders;

namespace VarnClient.Manager;

/// <summary>One warm-up unit: a shader and the one variant of it to prepare, which for our shaders is the shader itself.</summary>
public sealed class ShaderCollectionInfo
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public readonly string shaderName;
    public readonly ShaderAsset varCols;
#pragma warning restore IDE1006, CA1051

    public ShaderCollectionInfo(string shaderName, ShaderAsset varCols)
    {
        ArgumentNullException.ThrowIfNull(varCols);
        this.shaderName = shaderName;
        this.varCols = varCols;
    }
}
