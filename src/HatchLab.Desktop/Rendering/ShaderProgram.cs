using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>A compiled shader whose failure to build is a programmer error, reported at load.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private ShaderProgram(Shader shader) => Shader = shader;

    public Shader Shader { get; }
    public uint Id => Shader.Id;

    public static ShaderProgram Compile(string name, string vertexSource, string fragmentSource)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        // raylib falls back to its default shader when compiling or linking fails.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader failed to build; raylib's log above has the compiler's message.");
        return new ShaderProgram(shader);
    }

    public int Uniform(string name)
    {
        int location = Raylib.GetShaderLocation(Shader, name);
        if (location < 0)
            throw new InvalidOperationException($"Shader uniform '{name}' is missing or unused.");
        return location;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
