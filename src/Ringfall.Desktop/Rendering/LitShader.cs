using System.Numerics;
using Raylib_cs;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The one shader every shape is drawn with: Lambert from one directional light plus an ambient term that is
/// a little brighter from above. Mode 1 skips the light (flashes, particles); mode 2 is a soft round blob
/// (shadows) cut from the quad's texture coordinates, so no texture is needed.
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

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int mode;
        out vec4 finalColor;
        void main()
        {
            if (mode == 2)
            {
                float d = length(fragTexCoord - vec2(0.5)) * 2.0;
                finalColor = vec4(colDiffuse.rgb, colDiffuse.a * (1.0 - smoothstep(0.25, 1.0, d)));
                return;
            }
            if (mode == 1)
            {
                finalColor = colDiffuse;
                return;
            }
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = colDiffuse.rgb * (ambient * sky + lightColor * diffuse);
            finalColor = vec4(lit, colDiffuse.a);
        }
        """;

    private readonly int _lightDirLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientLoc;
    private readonly int _modeLoc;
    private int _mode = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lit shader did not compile.");
        }
        _lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        _modeLoc = Raylib.GetShaderLocation(Shader, "mode");
    }

    public Shader Shader { get; }

    public unsafe int ColorLoc => Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
    public unsafe int NormalLoc => Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
    public unsafe int MvpLoc => Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];

    /// <summary>Sets the light for the frame; <paramref name="direction"/> is in render space, pointing where light travels.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var dir = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetMode(int mode)
    {
        if (mode == _mode)
        {
            return;
        }
        _mode = mode;
        Raylib.SetShaderValue(Shader, _modeLoc, mode, ShaderUniformDataType.Int);
    }

    /// <summary>Forgets the cached mode; the next <see cref="SetMode"/> always uploads.</summary>
    public void Invalidate() => _mode = -1;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
