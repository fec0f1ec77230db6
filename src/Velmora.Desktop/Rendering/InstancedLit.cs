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
    /// <summary>Floats per instance: model (16), normal matrix columns with the glow in w (12), colour (4).</summary>
    public const int Stride = 32;

    private const int FirstLocation = 8;
    private const int GlFloat = 0x1406;

    // Lit per vertex, as the single-draw shader is (see there why).
    private const string Vertex = "#version 330\n" + LitShader.ShadeGlsl + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceNormal0;
        layout(location = 13) in vec4 instanceNormal1;
        layout(location = 14) in vec4 instanceNormal2;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec4 fragColor;
        void main()
        {
            mat3 normalMatrix = mat3(instanceNormal0.xyz, instanceNormal1.xyz, instanceNormal2.xyz);
            vec3 glow = vec3(instanceNormal0.w, instanceNormal1.w, instanceNormal2.w);
            fragColor = vec4(shade(instanceColor.rgb, normalMatrix * vertexNormal, glow), instanceColor.a);
            gl_Position = viewProjection * instanceModel * vec4(vertexPosition, 1.0);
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

    /// <summary>Writes one instance: a Raylib-space model matrix (row vectors), its colour and glow.</summary>
    public static void Write(Span<float> to, in Matrix4x4 model, Vector4 color, Vector3 emission)
    {
        if (!Matrix4x4.Invert(model, out var inverse))
            inverse = Matrix4x4.Identity;
        // GL reads columns: the columns of the column-vector model are the rows of this one.
        to[0] = model.M11; to[1] = model.M12; to[2] = model.M13; to[3] = model.M14;
        to[4] = model.M21; to[5] = model.M22; to[6] = model.M23; to[7] = model.M24;
        to[8] = model.M31; to[9] = model.M32; to[10] = model.M33; to[11] = model.M34;
        to[12] = model.M41; to[13] = model.M42; to[14] = model.M43; to[15] = model.M44;
        // Normals take the inverse transpose of the column-vector model: the inverse of this one's 3 x 3.
        to[16] = inverse.M11; to[17] = inverse.M21; to[18] = inverse.M31; to[19] = emission.X;
        to[20] = inverse.M12; to[21] = inverse.M22; to[22] = inverse.M32; to[23] = emission.Y;
        to[24] = inverse.M13; to[25] = inverse.M23; to[26] = inverse.M33; to[27] = emission.Z;
        to[28] = color.X; to[29] = color.Y; to[30] = color.Z; to[31] = color.W;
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
        for (int i = 0; i < 8; i++)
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
