using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using EngineColor = Velmora.Engine.Color;
using EngineMesh = Velmora.Engine.Rendering.Mesh;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The opaque meshes that have stood still for a while (the ground, the island, the backdrops, idle
/// props), painted once with their depth into a window-sized target while the camera is still. Each
/// frame copies that colour and depth into the window and only the rest is drawn over it, so the
/// depth test still hides what moves behind a still prop. A software rasteriser pays for every pixel
/// painted, and the still layer covers the whole window several times over.
/// Any change to a cached mesh (moved, recoloured, hidden, gone), to the camera or to the window's
/// size paints the layer again; meshes that have since come to rest join it at the next paint.
/// Where only meshes changed, and what they covered before and cover now is a small part of the
/// window, only that part is cleared and painted again (a piece fired or a figure killed no longer
/// costs a whole frame drawn without the layer).
/// </summary>
public sealed unsafe class GroundCache : IDisposable
{
    /// <summary>Frames a mesh must stand unchanged before it joins the layer.</summary>
    public const int RestFrames = 30;

    /// <summary>Frames between paints for newly rested meshes alone (a change paints at once).</summary>
    public const int JoinInterval = 120;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const uint ColorBit = 0x4000, DepthBit = 0x100, Nearest = 0x2600;

    // Raylib's attachment kind for a render buffer.
    private const FramebufferAttachTextureType RenderBuffer = (FramebufferAttachTextureType)200;

    private struct Entry
    {
        public Matrix4x4 Model;
        public EngineColor Color;
        public EngineColor Emission;
        public EngineMesh Mesh;
        public bool Unlit;
        public int Still;
        public int Seen;
        public bool Cached;
    }

    /// <summary>A paint of a changed part larger than this share of the window paints all of it.</summary>
    public const float PartShare = 0.4f;

    private readonly Dictionary<MeshRenderer, int> slots = new();
    private Vector2 dirtyMin, dirtyMax;
    private bool dirtyAll;
    private (int X, int Y, int Width, int Height)? part;
    private readonly Stack<int> free = new();
    private readonly List<MeshRenderer> gone = new();
    private Entry[] entries = new Entry[256];
    private int used;
    private int frame;
    private int sincePaint;
    private int cachedCount;
    private bool painted;
    private Matrix4x4 viewProjection;
    private Matrix4x4 lastViewProjection;
    private Vector4 background;
    private RenderTexture2D target;
    private uint depth;
    private int width, height;
    private bool broken;
    private static delegate* unmanaged<uint> getError;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    private static delegate* unmanaged<uint, void> depthFunc;
    private const uint Always = 0x0207, LessOrEqual = 0x0203;

    // The copy as a drawn pass: a driver's blit of colour and depth runs on the calling thread (and
    // converts formats pixel by pixel), where a pass is painted by all its workers.
    private const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string CopyFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            finalColor = texelFetch(texture0, p, 0);
            gl_FragDepth = texelFetch(depthTexture, p, 0).r;
        }
        """;

    private Shader copy;
    private int depthLoc = -1;
    private bool triedShader;

    /// <summary>False for this frame while the camera moves: everything is drawn straight into the window,
    /// since a layer painted now would serve one frame only.</summary>
    public bool Active { get; private set; }

    /// <summary>True for this frame: the cached layer is painted anew (route still meshes to it).</summary>
    public bool Painting { get; private set; }

    /// <summary>Of <see cref="Paints"/>, those that painted a changed part only.</summary>
    public int PartPaints { get; private set; }

    /// <summary>Times the layer was painted, for the benchmark's line.</summary>
    public int Paints { get; private set; }

    /// <summary>False once the driver refused to copy depth into the window; everything is drawn each frame then.
    /// Known after the first <see cref="Begin"/> with the camera still.</summary>
    public bool Usable => !broken;

    /// <summary>Reads this frame's meshes and decides whether the layer is painted anew. Call once a frame
    /// before <see cref="IsCached"/>.</summary>
    public void Begin(RenderList<MeshRenderer> renderers, Velmora.Engine.Cameras.Camera camera, in Matrix4x4 cameraViewProjection, EngineColor clear)
    {
        Painting = false;
        Active = false;
        if (broken)
            return;
        bool moving = cameraViewProjection != lastViewProjection;
        lastViewProjection = cameraViewProjection;
        frame++;
        sincePaint++;
        bool changed = false, joiners = false;
        int cachedSeen = 0;
        dirtyMin = new Vector2(float.MaxValue);
        dirtyMax = new Vector2(float.MinValue);
        dirtyAll = false;
        foreach (var renderer in renderers)
        {
            if (!renderer.isVisible || !camera.IsLayerVisible(renderer.gameObject.layer))
                continue;
            var material = renderer.sharedMaterial;
            var model = renderer.transform.localToWorldMatrix;
            if (!slots.TryGetValue(renderer, out int slot))
            {
                slot = free.Count > 0 ? free.Pop() : used++;
                if (slot == entries.Length)
                    Array.Resize(ref entries, entries.Length * 2);
                slots[renderer] = slot;
                entries[slot] = default;
                entries[slot].Still = -1;
            }
            ref var e = ref entries[slot];
            bool same = e.Still >= 0 && e.Model == model && e.Color == material.color && e.Emission == material.emission
                && e.Mesh.Equals(renderer.mesh) && e.Unlit == material.unlit;
            if (same)
            {
                e.Still++;
            }
            else
            {
                // Where it stood and where it stands now both change in the layer.
                if (e.Cached)
                {
                    AddDirty(e.Mesh, e.Model, cameraViewProjection);
                    AddDirty(renderer.mesh, model, cameraViewProjection);
                }
                e.Model = model;
                e.Color = material.color;
                e.Emission = material.emission;
                e.Mesh = renderer.mesh;
                e.Unlit = material.unlit;
                e.Still = 0;
                if (e.Cached)
                    changed = true;
            }
            e.Seen = frame;
            if (e.Cached)
                cachedSeen++;
            else if (e.Still >= RestFrames && material.color.a >= 0.999f)
                joiners = true;
        }
        if (cachedSeen != cachedCount)
            changed = true;
        var clearColor = new Vector4(clear.r, clear.g, clear.b, clear.a);
        if (moving)
        {
            painted = false;
            return;
        }
        // The target is made on the first still frame, not before: the first frame always counts as moving,
        // and the window is on screen sooner without the target and the driver's first depth copy.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w != width || h != height)
        {
            Resize(w, h);
            painted = false;
            // The trial copy wrote into the window: give it back the camera's clear.
            Raylib.ClearBackground(TextDrawer.ToRaylib(clear));
            if (broken)
                return;
        }
        Active = true;
        bool whole = !painted || clearColor != background || cameraViewProjection != viewProjection;
        if (whole || changed || (joiners && sincePaint >= JoinInterval))
            Plan(cameraViewProjection, clearColor, whole);
    }

    /// <summary>True when the layer as painted serves this frame whatever the meshes did: the camera, its clear
    /// colour and the window stand as at the last paint. It can then be shown before <see cref="Begin"/> walks
    /// the meshes, and a change they bring paints the layer again and shows it once more.</summary>
    public bool ServesBeforeBegin(in Matrix4x4 cameraViewProjection, EngineColor clear) =>
        painted && !broken && target.Id != 0
        && cameraViewProjection == lastViewProjection && cameraViewProjection == viewProjection
        && new Vector4(clear.r, clear.g, clear.b, clear.a) == background
        && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;

    /// <summary>Whether this renderer's mesh belongs to the cached layer this frame.</summary>
    public bool IsCached(MeshRenderer renderer) => Active && slots.TryGetValue(renderer, out int slot) && entries[slot].Cached;

    private void Plan(in Matrix4x4 cameraViewProjection, Vector4 clearColor, bool whole)
    {
        gone.Clear();
        cachedCount = 0;
        foreach (var (renderer, slot) in slots)
        {
            ref var e = ref entries[slot];
            if (e.Seen != frame)
            {
                if (e.Cached)
                    AddDirty(e.Mesh, e.Model, cameraViewProjection);
                gone.Add(renderer);
                continue;
            }
            bool cached = e.Still >= RestFrames && e.Color.a >= 0.999f;
            if (cached != e.Cached)
                AddDirty(e.Mesh, e.Model, cameraViewProjection);
            e.Cached = cached;
            if (e.Cached)
                cachedCount++;
        }
        foreach (var renderer in gone)
        {
            free.Push(slots[renderer]);
            entries[slots[renderer]] = default;
            slots.Remove(renderer);
        }
        part = whole ? null : PartToPaint();
        if (part is not null)
            PartPaints++;
        viewProjection = cameraViewProjection;
        background = clearColor;
        Painting = true;
        painted = true;
        sincePaint = 0;
        Paints++;
    }

    /// <summary>Widens the changed part by where a mesh covers the window (projected box corners, window pixels
    /// from the bottom left); a box reaching behind the eye changes all of it.</summary>
    private void AddDirty(in EngineMesh mesh, in Matrix4x4 model, in Matrix4x4 cameraViewProjection)
    {
        if (dirtyAll)
            return;
        if (!OnWindow(Bounds.Transform(mesh.localExtents, model), cameraViewProjection, out var min, out var max))
        {
            dirtyAll = true;
            return;
        }
        dirtyMin = Vector2.Min(dirtyMin, min);
        dirtyMax = Vector2.Max(dirtyMax, max);
    }

    /// <summary>Where a box covers the window (projected corners, window pixels from the bottom left); false
    /// when it reaches behind the eye.</summary>
    private bool OnWindow(in Bounds box, in Matrix4x4 cameraViewProjection, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = box.center + new Vector3(
                (i & 1) == 0 ? -box.extents.X : box.extents.X,
                (i & 2) == 0 ? -box.extents.Y : box.extents.Y,
                (i & 4) == 0 ? -box.extents.Z : box.extents.Z);
            var clip = Vector4.Transform(new Vector4(WorldSpace.ToRaylib(corner), 1), cameraViewProjection);
            if (clip.W <= 1e-4f)
                return false;
            var pixel = new Vector2((clip.X / clip.W + 1) * 0.5f * width, (clip.Y / clip.W + 1) * 0.5f * height);
            min = Vector2.Min(min, pixel);
            max = Vector2.Max(max, pixel);
        }
        return true;
    }

    /// <summary>Whether a cached mesh's box (game world) reaches into what this frame's paint covers: a paint of
    /// a part leaves out the meshes wholly beside it, whose vertices would all be worked through for nothing.</summary>
    public bool InPaint(in Bounds box)
    {
        if (part is not { } p)
            return true;
        if (!OnWindow(box, viewProjection, out var min, out var max))
            return true;
        // A pixel of margin, as the part has.
        return max.X >= p.X - 1 && min.X <= p.X + p.Width + 1 && max.Y >= p.Y - 1 && min.Y <= p.Y + p.Height + 1;
    }

    /// <summary>The window rectangle to paint again (GL's bottom-left origin), or null for all of it.</summary>
    private (int X, int Y, int Width, int Height)? PartToPaint()
    {
        if (dirtyAll)
            return null;
        if (dirtyMax.X < dirtyMin.X)
            return (0, 0, 0, 0);
        // A pixel of margin for rounding at the edges.
        int x0 = Math.Clamp((int)MathF.Floor(dirtyMin.X) - 1, 0, width), y0 = Math.Clamp((int)MathF.Floor(dirtyMin.Y) - 1, 0, height);
        int x1 = Math.Clamp((int)MathF.Ceiling(dirtyMax.X) + 1, 0, width), y1 = Math.Clamp((int)MathF.Ceiling(dirtyMax.Y) + 1, 0, height);
        if ((long)(x1 - x0) * (y1 - y0) > PartShare * width * height)
            return null;
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Points drawing at the cached layer and clears it to the camera's colour.</summary>
    public void BeginPaint(Color clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        // Only the changed part is cleared and painted again: the rest of the layer stands as it was.
        if (part is { } p)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(p.X, p.Y, p.Width, p.Height);
        }
        Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Points drawing back at the window.</summary>
    public void EndPaint()
    {
        Rlgl.DrawRenderBatchActive();
        if (part is not null)
            Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Copies the layer's colour and depth into the window; <paramref name="paintedPartOnly"/> copies only
    /// the part this frame's paint changed, for a window that holds the rest of the layer already.</summary>
    public void Show(bool paintedPartOnly = false)
    {
        var (x, y, w, h) = paintedPartOnly && part is { } p ? p : (0, 0, width, height);
        if (w <= 0 || h <= 0)
            return;
        Rlgl.DrawRenderBatchActive();
        if (copy.Id == 0)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            blit(x, y, x + w, y + h, x, y, x + w, y + h, ColorBit | DepthBit, Nearest);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            return;
        }
        // Every pixel and its depth are replaced, whatever the window held.
        float left = 2f * x / width - 1, right = 2f * (x + w) / width - 1, bottom = 2f * y / height - 1, top = 2f * (y + h) / height - 1;
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        depthFunc(Always);
        Raylib.BeginShaderMode(copy);
        Raylib.SetShaderValueTexture(copy, depthLoc, new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 });
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex2f(left, bottom);
        Rlgl.Vertex2f(right, bottom);
        Rlgl.Vertex2f(right, top);
        Rlgl.Vertex2f(left, top);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        depthFunc(LessOrEqual);
        Rlgl.EnableColorBlend();
    }

    /// <summary>The copy pass's shader, where the driver takes it and the depth function can be set.</summary>
    private void LoadCopyShader()
    {
        triedShader = true;
        depthFunc = (delegate* unmanaged<uint, void>)GlLibrary.Find("glDepthFunc");
        if (depthFunc == null)
            return;
        var shader = Raylib.LoadShaderFromMemory(CopyVertex, CopyFragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            return;
        copy = shader;
        depthLoc = Raylib.GetShaderLocation(copy, "depthTexture");
    }

    /// <summary>A first copy of one pixel, checked: the window's depth must match the layer's for it to work.</summary>
    private bool CopyWorks()
    {
        if (getError == null)
        {
            getError = (delegate* unmanaged<uint>)GlLibrary.Find("glGetError");
            blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlLibrary.Find("glBlitFramebuffer");
        }
        if (getError == null || blit == null)
            return false;
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < 16 && getError() != 0; i++)
        {
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blit(0, 0, 1, 1, 0, 0, 1, 1, ColorBit | DepthBit, Nearest);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return getError() == 0;
    }

    private void Resize(int w, int h)
    {
        Release();
        if (!triedShader)
            LoadCopyShader();
        width = w;
        height = h;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        // The drawn copy samples the depth; the blit reads it from a render buffer.
        bool sampled = copy.Id != 0;
        depth = Rlgl.LoadTextureDepth(w, h, !sampled);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, sampled ? FramebufferAttachTextureType.Texture2D : RenderBuffer, 0);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!Rlgl.FramebufferComplete(fbo) || (copy.Id == 0 && !CopyWorks()))
        {
            broken = true;
            Release();
            DesktopLog.WarningOnce("cannot copy depth into the window here; the still scenery is drawn every frame");
        }
    }

    private void Release()
    {
        if (target.Id == 0)
            return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Texture.Id);
        target = default;
        depth = 0;
    }

    public void Dispose()
    {
        Release();
        if (copy.Id != 0)
            Raylib.UnloadShader(copy);
        copy = default;
    }
}
