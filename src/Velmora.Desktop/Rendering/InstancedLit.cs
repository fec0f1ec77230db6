using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The lit shader in its instanced form: many copies of one mesh in one draw call, each with its
/// own model matrix, normal matrix, colour and glow, read from a per-instance buffer. A software
/// renderer pays mostly per draw call, so a board and a crowd of enemies drawn a mesh kind at a
/// time cost a few dozen calls instead of a thousand. GLSL 330 only; where the driver refuses it
/// the renderer draws one mesh at a time. Needs the window's graphics context.
/// </summary>
public sealed unsafe class InstancedLit : IDisposable
{
    /// <summary>Floats per instance: the model's three rows (12, translation in w), colour (4), glow (4, w unused).</summary>
    public const int Stride = 20;

    private const int Attributes = Stride / 4;

    private const int FirstLocation = 8;
    private const int GlFloat = 0x1406;

    // Lit per vertex, as the single-draw shader is (see there why). An instance carries only its
    // model's three rows, its colour and its glow, so the game thread inverts no matrix and uploads
    // less: the normals' matrix is the model's cofactor matrix, worked out here from the rows. It
    // differs from the inverse transpose only by the determinant, whose size the shading's
    // normalising takes away and whose sign is kept.
    private const string Vertex = "#version 330\n" + LitShader.ShadeGlsl + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in vec4 instanceRow0;
        layout(location = 9) in vec4 instanceRow1;
        layout(location = 10) in vec4 instanceRow2;
        layout(location = 11) in vec4 instanceColor;
        layout(location = 12) in vec4 instanceGlow;
        uniform mat4 viewProjection;
        out vec4 fragColor;
        void main()
        {
            vec3 c0 = cross(instanceRow1.xyz, instanceRow2.xyz);
            vec3 c1 = cross(instanceRow2.xyz, instanceRow0.xyz);
            vec3 c2 = cross(instanceRow0.xyz, instanceRow1.xyz);
            float det = dot(instanceRow0.xyz, c0);
            // A flattened model (a scale of 0) keeps the mesh's own normals.
            vec3 normal = det == 0.0 ? vertexNormal : sign(det) * vec3(dot(c0, vertexNormal), dot(c1, vertexNormal), dot(c2, vertexNormal));
            fragColor = vec4(shade(instanceColor.rgb, normal, instanceGlow.xyz), instanceColor.a);
            vec4 position = vec4(vertexPosition, 1.0);
            vec4 world = vec4(dot(instanceRow0, position), dot(instanceRow1, position), dot(instanceRow2, position), 1.0);
            gl_Position = viewProjection * world;
        }
        """;

    private readonly Shader shader;
    private readonly int viewProjectionLoc, unlitLoc;
    private uint buffer;
    private int bufferBytes;
    private float unlitNow;

    private InstancedLit(Shader shader)
    {
        this.shader = shader;
        viewProjectionLoc = Raylib.GetShaderLocation(shader, "viewProjection");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), LitShader.DefaultLightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), LitShader.DefaultLightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "skyAmbient"), LitShader.DefaultSkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "groundAmbient"), LitShader.DefaultGroundAmbient, ShaderUniformDataType.Vec3);
    }

    /// <summary>The instanced shader, or null where the driver takes no GLSL 330 (one draw per mesh then).</summary>
    public static InstancedLit? Load()
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, LitShader.Fragment330);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            return null;
        return new InstancedLit(shader);
    }

    /// <summary>Writes one instance: a Raylib-space model matrix (row vectors, affine), its colour and glow.</summary>
    public static void Write(Span<float> to, in Matrix4x4 model, Vector4 color, Vector3 emission)
    {
        to = to[..Stride];
        // Row i of the column-vector model is column i of this one.
        to[0] = model.M11; to[1] = model.M21; to[2] = model.M31; to[3] = model.M41;
        to[4] = model.M12; to[5] = model.M22; to[6] = model.M32; to[7] = model.M42;
        to[8] = model.M13; to[9] = model.M23; to[10] = model.M33; to[11] = model.M43;
        to[12] = color.X; to[13] = color.Y; to[14] = color.Z; to[15] = color.W;
        to[16] = emission.X; to[17] = emission.Y; to[18] = emission.Z; to[19] = 0;
    }

    /// <summary>Draws <paramref name="count"/> instances of <paramref name="mesh"/> from <paramref name="data"/>
    /// (<see cref="Stride"/> floats each) with a row-vector view-projection for Raylib space.</summary>
    public void Draw(Raylib_cs.Mesh mesh, ReadOnlySpan<float> data, int count, bool unlit, in Matrix4x4 viewProjection)
    {
        if (count <= 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(viewProjection));
        float flat = unlit ? 1f : 0f;
        if (flat != unlitNow)
        {
            unlitNow = flat;
            Rlgl.SetUniform(unlitLoc, &flat, (int)ShaderUniformDataType.Float, 1);
        }
        int bytes = count * Stride * sizeof(float);
        fixed (float* source = data)
        {
            if (buffer == 0 || bytes > bufferBytes)
            {
                if (buffer != 0)
                    Rlgl.UnloadVertexBuffer(buffer);
                bufferBytes = Math.Max(bytes, 64 * Stride * sizeof(float));
                buffer = Rlgl.LoadVertexBuffer(null, bufferBytes, true);
            }
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(buffer);
            Rlgl.UpdateVertexBuffer(buffer, source, bytes, 0);
        }
        for (int i = 0; i < Attributes; i++)
        {
            uint location = (uint)(FirstLocation + i);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride * sizeof(float), i * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        if (mesh.Indices != null)
        {
            Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (buffer != 0)
            Rlgl.UnloadVertexBuffer(buffer);
        Raylib.UnloadShader(shader);
    }
}
