using System.Numerics;
using Raylib_cs;

namespace Inkstep.Desktop.Render;

/// The lighting of meshes: a soft key light from above and in front, a sky-to-ground ambient, a highlight,
/// and for metallic materials a reflection of a bright sky. Unlit materials are drawn as they are. The output
/// is premultiplied like everything else the renderer draws.
internal sealed class MeshShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float metallic;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float diffuse = max(dot(n, l), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(vec3(0.50, 0.47, 0.44), vec3(0.66, 0.68, 0.72), sky);
            vec3 h = normalize(l + v);
            float shine;
            vec3 color;
            if (metallic > 0.5)
            {
                vec3 r = reflect(-v, n);
                float up = clamp(r.y * 0.5 + 0.5, 0.0, 1.0);
                vec3 env = mix(vec3(0.35, 0.33, 0.32), vec3(1.25, 1.22, 1.18), smoothstep(0.25, 0.85, up));
                color = base.rgb * (0.35 * ambient + 0.45 * diffuse) + base.rgb * env * 0.55;
                shine = pow(max(dot(n, h), 0.0), 60.0) * 0.9;
            }
            else
            {
                color = base.rgb * (ambient + 0.55 * diffuse);
                shine = pow(max(dot(n, h), 0.0), 28.0) * 0.18;
            }
            finalColor = vec4(color + vec3(shine) * base.a, base.a);
        }
        """;

    private readonly int lightDirLoc, viewPosLoc, metallicLoc, unlitLoc;
    private float lastMetallic = -1f, lastUnlit = -1f;

    public MeshShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        metallicLoc = Raylib.GetShaderLocation(Shader, "metallic");
        unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// Light and eye for this frame, in Raylib's (mirrored) world.
    public void SetFrame(Vector3 lightDirection, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, lightDirLoc, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosLoc, eye, ShaderUniformDataType.Vec3);
    }

    public void SetMaterial(bool metallic, bool unlit)
    {
        var m = metallic ? 1f : 0f;
        var u = unlit ? 1f : 0f;
        if (m != lastMetallic) { Raylib.SetShaderValue(Shader, metallicLoc, m, ShaderUniformDataType.Float); lastMetallic = m; }
        if (u != lastUnlit) { Raylib.SetShaderValue(Shader, unlitLoc, u, ShaderUniformDataType.Float); lastUnlit = u; }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
