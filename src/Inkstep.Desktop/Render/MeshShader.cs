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
    // Built once more for the frame's batches (see MeshBatch), where each mesh's colour comes with its vertices.
    private const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        #ifdef BATCHED
        flat in vec4 fragTint;
        #define TINT fragTint
        #else
        uniform vec4 colDiffuse;
        #define TINT colDiffuse
        #endif
        #ifdef MIXED
        flat in float fragMetal;
        #endif
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * TINT;
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float diffuse = max(dot(n, l), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(vec3(0.50, 0.47, 0.44), vec3(0.66, 0.68, 0.72), sky);
            vec3 h = normalize(l + v);
        #if defined(METALLIC) || defined(MIXED)
            vec3 r = reflect(-v, n);
            float up = clamp(r.y * 0.5 + 0.5, 0.0, 1.0);
            vec3 env = mix(vec3(0.35, 0.33, 0.32), vec3(1.25, 1.22, 1.18), smoothstep(0.25, 0.85, up));
            vec3 metalColor = base.rgb * (0.35 * ambient + 0.45 * diffuse) + base.rgb * env * 0.55;
            float metalShine = pow(max(dot(n, h), 0.0), 60.0) * 0.9;
        #endif
        #if !defined(METALLIC) || defined(MIXED)
            vec3 matteColor = base.rgb * (ambient + 0.55 * diffuse);
            float matteShine = pow(max(dot(n, h), 0.0), 28.0) * 0.18;
        #endif
        #if defined(MIXED)
            // Each mesh is one kind or the other: a choice of the two results, not a mix, gives its very pixels.
            vec3 color = fragMetal > 0.5 ? metalColor : matteColor;
            float shine = fragMetal > 0.5 ? metalShine : matteShine;
        #elif defined(METALLIC)
            vec3 color = metalColor;
            float shine = metalShine;
        #else
            vec3 color = matteColor;
            float shine = matteShine;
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
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #ifdef BATCHED
        flat in vec4 fragTint;
        #define TINT fragTint
        #else
        uniform vec4 colDiffuse;
        #define TINT colDiffuse
        #endif
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * TINT;
        }
        """;

    // The batches' vertices: each carries the number of its mesh in the draw, which picks that mesh's matrices
    // and colour. The arithmetic is the single mesh's, so a batched mesh lands on exactly the same pixels.
    private const string BatchedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 5) in float vertexPart;
        uniform mat4 mvps[PARTS];
        uniform mat4 models[PARTS];
        uniform mat4 normals[PARTS];
        uniform vec4 colors[PARTS];
        #ifdef MIXED
        uniform float metals[PARTS];
        flat out float fragMetal;
        #endif
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        flat out vec4 fragTint;
        void main()
        {
            int part = int(vertexPart);
        #ifdef MIXED
            fragMetal = metals[part];
        #endif
            fragPosition = vec3(models[part] * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(normals[part]) * vertexNormal);
            fragTint = colors[part];
            gl_Position = mvps[part] * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BatchedUnlitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 5) in float vertexPart;
        uniform mat4 mvps[PARTS];
        uniform vec4 colors[PARTS];
        out vec2 fragTexCoord;
        flat out vec4 fragTint;
        void main()
        {
            int part = int(vertexPart);
            fragTexCoord = vertexTexCoord;
            fragTint = colors[part];
            gl_Position = mvps[part] * vec4(vertexPosition, 1.0);
        }
        """;

    /// Meshes one batched draw can hold (the size of its uniform arrays).
    public const int BatchParts = 64;

    private readonly Shader matte, metal, unlit;
    private readonly int matteLight, matteView, metalLight, metalView;
    private readonly BatchedShader[] batched = new BatchedShader[4];

    public MeshShader()
    {
        matte = Raylib.LoadShaderFromMemory(Vertex, "#version 330\n" + Fragment);
        metal = Raylib.LoadShaderFromMemory(Vertex, "#version 330\n#define METALLIC\n" + Fragment);
        unlit = Raylib.LoadShaderFromMemory(UnlitVertex, "#version 330\n" + UnlitFragment);
        matteLight = Raylib.GetShaderLocation(matte, "lightDir");
        matteView = Raylib.GetShaderLocation(matte, "viewPos");
        metalLight = Raylib.GetShaderLocation(metal, "lightDir");
        metalView = Raylib.GetShaderLocation(metal, "viewPos");
        var parts = BatchParts.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var vertex = BatchedVertex.Replace("PARTS", parts, StringComparison.Ordinal);
        batched[(int)MeshKind.Matte] = new BatchedShader(Raylib.LoadShaderFromMemory(vertex, "#version 330\n#define BATCHED\n" + Fragment));
        batched[(int)MeshKind.Metallic] = new BatchedShader(Raylib.LoadShaderFromMemory(vertex, "#version 330\n#define BATCHED\n#define METALLIC\n" + Fragment));
        batched[(int)MeshKind.Lit] = new BatchedShader(Raylib.LoadShaderFromMemory(
            "#version 330\n#define MIXED\n" + vertex[vertex.IndexOf('\n', StringComparison.Ordinal)..], "#version 330\n#define BATCHED\n#define MIXED\n" + Fragment));
        batched[(int)MeshKind.Unlit] = new BatchedShader(Raylib.LoadShaderFromMemory(
            BatchedUnlitVertex.Replace("PARTS", parts, StringComparison.Ordinal), "#version 330\n#define BATCHED\n" + UnlitFragment));
        IsValid = Raylib.IsShaderValid(matte) && Raylib.IsShaderValid(metal) && Raylib.IsShaderValid(unlit)
            && batched.All(b => Raylib.IsShaderValid(b.Shader));
    }

    /// All compiled (otherwise meshes are drawn with Raylib's own shader, one at a time).
    public bool IsValid { get; }

    /// Light and eye for this frame, in Raylib's (mirrored) world.
    public void SetFrame(Vector3 lightDirection, Vector3 eye)
    {
        Raylib.SetShaderValue(matte, matteLight, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(matte, matteView, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(metal, metalLight, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(metal, metalView, eye, ShaderUniformDataType.Vec3);
        foreach (var i in (ReadOnlySpan<int>)[(int)MeshKind.Matte, (int)MeshKind.Metallic, (int)MeshKind.Lit])
        {
            var b = batched[i];
            Raylib.SetShaderValue(b.Shader, b.Light, lightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b.Shader, b.View, eye, ShaderUniformDataType.Vec3);
        }
    }

    /// The shader for a material.
    public Shader For(bool metallic, bool unlitMaterial) => unlitMaterial ? unlit : metallic ? metal : matte;

    /// The batched shader of a kind of material.
    public BatchedShader Batched(MeshKind kind) => batched[(int)kind];

    public static MeshKind KindOf(bool metallic, bool unlitMaterial) => unlitMaterial ? MeshKind.Unlit : metallic ? MeshKind.Metallic : MeshKind.Matte;

    public void Dispose()
    {
        Raylib.UnloadShader(matte);
        Raylib.UnloadShader(metal);
        Raylib.UnloadShader(unlit);
        foreach (var b in batched) Raylib.UnloadShader(b.Shader);
    }
}

/// The kinds of lighting. Lit is a batched draw of matte and metallic meshes together (each mesh says which).
internal enum MeshKind { Matte, Metallic, Unlit, Lit }

/// A batched shader and where its uniforms are.
internal sealed class BatchedShader
{
    public BatchedShader(Shader shader)
    {
        Shader = shader;
        Mvps = Raylib.GetShaderLocation(shader, "mvps");
        Models = Raylib.GetShaderLocation(shader, "models");
        Normals = Raylib.GetShaderLocation(shader, "normals");
        Colors = Raylib.GetShaderLocation(shader, "colors");
        Metals = Raylib.GetShaderLocation(shader, "metals");
        Texture = Raylib.GetShaderLocation(shader, "texture0");
        Light = Raylib.GetShaderLocation(shader, "lightDir");
        View = Raylib.GetShaderLocation(shader, "viewPos");
    }

    public Shader Shader { get; }
    public int Mvps { get; }
    public int Models { get; }
    public int Normals { get; }
    public int Colors { get; }
    public int Metals { get; }
    public int Texture { get; }
    public int Light { get; }
    public int View { get; }
}
