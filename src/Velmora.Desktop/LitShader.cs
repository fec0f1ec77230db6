using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// The one shader solid shapes are drawn with: a directional light from the upper left and a
/// soft ambient term (brighter from the sky than from the ground), colour per draw, lit at the vertices. GLSL 330
/// first, GLSL 100 when the driver refuses it, Raylib's unlit default as the last resort.
/// Needs the window's graphics context.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    // Lit per vertex: a flat face's corners share one normal, so the faceted shapes shade exactly as
    // they would per pixel, and a software rasteriser interpolates one colour instead of a normal,
    // a colour and a glow for every pixel it paints.
    private static readonly string Vertex330 = VertexShader("#version 330", "in", "out");

    private static readonly string Vertex100 = VertexShader("#version 100", "attribute", "varying");

    /// <summary>The single-draw vertex shader in the words of one GLSL version.</summary>
    private static string VertexShader(string version, string input, string output) => version + "\n" + ShadeGlsl + $$"""
        {{input}} vec3 vertexPosition;
        {{input}} vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        {{output}} vec4 fragColor;
        void main()
        {
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vec4(shade(colDiffuse.rgb, normal, emission), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The one lighting model of every lit shader: sun from the upper left, sky and ground ambient.</summary>
    internal const string ShadeGlsl = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float unlit;
        vec3 shade(vec3 color, vec3 normal, vec3 glow)
        {
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 shaded = mix(color * (ambient + lightColor * diffuse), color, unlit);
            return min(shaded + glow, vec3(1.0));
        }

        """;

    /// <summary>Paints the colour lit at the vertices; the instanced shader shares it.</summary>
    internal const string Fragment330 = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec4 fragColor;
        void main()
        {
            gl_FragColor = fragColor;
        }
        """;

    private int lightDirectionLoc, lightColorLoc, skyAmbientLoc, groundAmbientLoc, emissionLoc, unlitLoc;
    private bool compiled;
    private bool ownsShader;
    private string version = "";
    private Vector3 lightDirection = DefaultLightDirection, lightColor = DefaultLightColor, skyAmbient = DefaultSkyAmbient, groundAmbient = DefaultGroundAmbient;
    // What the next draw asks for, and what the shader holds (a new program's uniforms start at zero).
    private Vector3 emissionWanted, emissionNow;
    private float unlitWanted, unlitNow;
    private Material material;

    private LitShader() => material = Raylib.LoadMaterialDefault();

    public static readonly Vector3 DefaultLightColor = new(0.66f, 0.63f, 0.58f);
    public static readonly Vector3 DefaultSkyAmbient = new(0.44f, 0.47f, 0.53f);
    public static readonly Vector3 DefaultGroundAmbient = new(0.30f, 0.29f, 0.28f);

    /// <summary>
    /// Where the light travels, in Raylib space (right-handed, y up): from the upper left and a
    /// little in front of the view, so faces toward the camera are not flat.
    /// </summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.55f, -1f, -0.45f));

    /// <summary>"330", "100" or "unlit" (the driver took neither shader).</summary>
    public string Version
    {
        get
        {
            Compile();
            return version;
        }
    }

    public bool IsLit
    {
        get
        {
            Compile();
            return ownsShader;
        }
    }

    public Material Material
    {
        get
        {
            Compile();
            return material;
        }
    }

    /// <summary>
    /// The shader, compiled at its first draw: most frames draw every solid through the instanced
    /// shader, and a program the first frame never uses would only add to the start's peak memory.
    /// The light and surface asked for before then are kept and sent when it is made.
    /// </summary>
    public static LitShader Load() => new();

    private void Compile()
    {
        if (compiled)
            return;
        compiled = true;
        uint defaultId = Rlgl.GetShaderIdDefault();
        foreach (var (vs, fs, name) in new[] { (Vertex330, Fragment330, "330"), (Vertex100, Fragment100, "100") })
        {
            var shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (Raylib.IsShaderValid(shader) && shader.Id != defaultId)
            {
                Take(shader, name);
                return;
            }
        }
        DesktopLog.Warning("the lighting shader does not compile on this driver; shapes are drawn unlit");
        version = "unlit";
    }

    private void Take(Shader lit, string name)
    {
        version = name;
        ownsShader = true;
        lit.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(lit, "mvp");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        lit.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(lit, "colDiffuse");
        lightDirectionLoc = Raylib.GetShaderLocation(lit, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(lit, "lightColor");
        skyAmbientLoc = Raylib.GetShaderLocation(lit, "skyAmbient");
        groundAmbientLoc = Raylib.GetShaderLocation(lit, "groundAmbient");
        emissionLoc = Raylib.GetShaderLocation(lit, "emission");
        unlitLoc = Raylib.GetShaderLocation(lit, "unlit");
        material.Shader = lit;
        SendLight();
        SendSurface();
    }

    /// <summary>Sets the light: its travel direction (Raylib space), its colour, and the ambient from above and below.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 skyAmbient, Vector3 groundAmbient)
    {
        lightDirection = direction;
        lightColor = color;
        this.skyAmbient = skyAmbient;
        this.groundAmbient = groundAmbient;
        if (ownsShader)
            SendLight();
    }

    private void SendLight()
    {
        var shader = material.Shader;
        Raylib.SetShaderValue(shader, lightDirectionLoc, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, skyAmbientLoc, skyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, groundAmbientLoc, groundAmbient, ShaderUniformDataType.Vec3);
    }

    /// <summary>How the next draws are shaded: a colour added on top (glow), and flat colour instead of
    /// lighting (shadows, effects). Uniforms are sent only when they change.</summary>
    public void SetSurface(Vector3 emission, bool unlit)
    {
        emissionWanted = emission;
        unlitWanted = unlit ? 1f : 0f;
        if (ownsShader)
            SendSurface();
    }

    private void SendSurface()
    {
        if (emissionWanted != emissionNow)
        {
            emissionNow = emissionWanted;
            Raylib.SetShaderValue(material.Shader, emissionLoc, emissionNow, ShaderUniformDataType.Vec3);
        }
        if (unlitWanted != unlitNow)
        {
            unlitNow = unlitWanted;
            Raylib.SetShaderValue(material.Shader, unlitLoc, unlitNow, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Draws a mesh with a model matrix in System.Numerics convention (row vectors, Raylib space).</summary>
    public void Draw(Mesh mesh, Matrix4x4 model, Color color)
    {
        Compile();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }

    public void Dispose()
    {
        if (ownsShader)
            Raylib.UnloadShader(material.Shader);
        // The map array came with the material; the default shader is never ours to unload.
        Raylib.MemFree(material.Maps);
    }
}
