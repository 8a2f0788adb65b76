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

    // One source, built twice (matte and metallic) so that no pixel pays for the other kind's light: a software
    // rasteriser runs both sides of a branch for every pixel. Unlit materials have a shader of their own.
    private const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float diffuse = max(dot(n, l), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(vec3(0.50, 0.47, 0.44), vec3(0.66, 0.68, 0.72), sky);
            vec3 h = normalize(l + v);
        #ifdef METALLIC
            vec3 r = reflect(-v, n);
            float up = clamp(r.y * 0.5 + 0.5, 0.0, 1.0);
            vec3 env = mix(vec3(0.35, 0.33, 0.32), vec3(1.25, 1.22, 1.18), smoothstep(0.25, 0.85, up));
            vec3 color = base.rgb * (0.35 * ambient + 0.45 * diffuse) + base.rgb * env * 0.55;
            float shine = pow(max(dot(n, h), 0.0), 60.0) * 0.9;
        #else
            vec3 color = base.rgb * (ambient + 0.55 * diffuse);
            float shine = pow(max(dot(n, h), 0.0), 28.0) * 0.18;
        #endif
            finalColor = vec4(color + vec3(shine) * base.a, base.a);
        }
        """;

    private const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    private readonly Shader matte, metal, unlit;
    private readonly int matteLight, matteView, metalLight, metalView;

    public MeshShader()
    {
        matte = Raylib.LoadShaderFromMemory(Vertex, "#version 330\n" + Fragment);
        metal = Raylib.LoadShaderFromMemory(Vertex, "#version 330\n#define METALLIC\n" + Fragment);
        unlit = Raylib.LoadShaderFromMemory(UnlitVertex, UnlitFragment);
        matteLight = Raylib.GetShaderLocation(matte, "lightDir");
        matteView = Raylib.GetShaderLocation(matte, "viewPos");
        metalLight = Raylib.GetShaderLocation(metal, "lightDir");
        metalView = Raylib.GetShaderLocation(metal, "viewPos");
    }

    /// All three compiled (otherwise meshes are drawn with Raylib's own shader).
    public bool IsValid => Raylib.IsShaderValid(matte) && Raylib.IsShaderValid(metal) && Raylib.IsShaderValid(unlit);

    /// Light and eye for this frame, in Raylib's (mirrored) world.
    public void SetFrame(Vector3 lightDirection, Vector3 eye)
    {
        Raylib.SetShaderValue(matte, matteLight, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(matte, matteView, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(metal, metalLight, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(metal, metalView, eye, ShaderUniformDataType.Vec3);
    }

    /// The shader for a material.
    public Shader For(bool metallic, bool unlitMaterial) => unlitMaterial ? unlit : metallic ? metal : matte;

    public void Dispose()
    {
        Raylib.UnloadShader(matte);
        Raylib.UnloadShader(metal);
        Raylib.UnloadShader(unlit);
    }
}
