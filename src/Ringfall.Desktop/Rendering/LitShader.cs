using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The shaders every shape is drawn with: Lambert from one directional light plus an ambient term that is
/// a little brighter from above. The unlit mode skips the light (flashes, particles); the blob mode is a soft round
/// blob (shadows) cut from the quad's texture coordinates, so no texture is needed.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int ModeLit = 0;
    public const int ModeUnlit = 1;
    public const int ModeBlob = 2;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One program per mode rather than one branching on a uniform: the software rasteriser runs every branch of a
    // fragment shader for every pixel, so the lit floor paid for the blob's maths too.
    private const string FragmentHead = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;

        """;

    private const string LitMain = """
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = colDiffuse.rgb * (ambient * sky + lightColor * diffuse);
            finalColor = vec4(lit, colDiffuse.a);
        }
        """;

    private const string UnlitMain = """
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    private const string BlobMain = """
        void main()
        {
            float d = length(fragTexCoord - vec2(0.5)) * 2.0;
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * (1.0 - smoothstep(0.25, 1.0, d)));
        }
        """;

    private readonly Shader[] _byMode;
    private readonly int _lightDirLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientLoc;

    public LitShader()
    {
        _byMode = [Load(LitMain), Load(UnlitMain), Load(BlobMain)];
        _lightDirLoc = Raylib.GetShaderLocation(Lit, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(Lit, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(Lit, "ambient");
    }

    public Shader Lit => _byMode[ModeLit];

    /// <summary>The program for <see cref="ModeLit"/>, <see cref="ModeUnlit"/> or <see cref="ModeBlob"/>.</summary>
    public Shader For(int mode) => _byMode[mode];

    public static unsafe int ColorLoc(Shader shader) => shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
    public static unsafe int NormalLoc(Shader shader) => shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
    public static unsafe int MvpLoc(Shader shader) => shader.Locs[(int)ShaderLocationIndex.MatrixMvp];

    private static Shader Load(string main)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentHead + main);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The lit shader did not compile.");
        }
        return shader;
    }

    /// <summary>Sets the light for the frame; <paramref name="direction"/> is in render space, pointing where light travels.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var dir = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Lit, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        foreach (var shader in _byMode)
        {
            Raylib.UnloadShader(shader);
        }
    }
}
