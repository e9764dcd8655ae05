using Morrowfenwick.Engine.Platform;

namespace Morrowfenwick.Engine.Shaders;

/// <summary>A shader's GLSL source. Warming it up has the backend compile it before the first frame that uses it.</summary>
public sealed class ShaderAsset
{
    public ShaderAsset(string name, string vertexSource, string fragmentSource)
    {
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string Name { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>Set once the backend has compiled the shader.</summary>
    public bool IsWarmedUp { get; private set; }

    /// <summary>Compiles the shader in the backend; false with the compiler's reason when it does not compile.</summary>
    public bool WarmUp(IPlatform platform, out string? error)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (IsWarmedUp)
        {
            error = null;
            return true;
        }

        IsWarmedUp = platform.CompileShader(Name, VertexSource, FragmentSource, out error);
        return IsWarmedUp;
    }
}
