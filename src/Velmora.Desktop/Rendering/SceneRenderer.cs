using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Color = Raylib_cs.Color;
using EngineColor = Velmora.Engine.Color;
using EngineMesh = Velmora.Engine.Rendering.Mesh;
using Image = Velmora.Engine.UI.Image;
using Material = Velmora.Engine.Rendering.Material;
using RawImage = Velmora.Engine.UI.RawImage;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Draws the running application's frame: each enabled camera by rising depth draws the live
/// renderers (<see cref="RenderRegistry"/>) of its culling mask with its own matrices after its
/// clear (background colour, depth only, or nothing), over the whole window (beside a portrait
/// game area too), then the world labels it sees projected to the screen; then the UI canvases
/// on top, in the game area. Order in the 3D pass:
/// opaque meshes, contact shadows, sprites, lines and trails, particles, translucent meshes far to
/// near. Every list is kept between frames, so a frame allocates nothing once they have grown.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Reference width labels are sized for.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>Triangles worth a handoff to a software driver's workers (see <see cref="SoftwareRaster"/>):
    /// each handoff wakes every worker, which costs more than a small batch saves.</summary>
    private const int HandoffTriangles = 5000;

    public static readonly Color BarColor = new(16, 20, 26, 255);
    private static readonly Color NoCamera = new(24, 28, 36, 255);
    private static readonly EngineColor ShadowColor = new(0.05f, 0.07f, 0.05f, 0.3f);

    private readonly SpriteSheet sprites;
    private readonly TilingTextures? tiling;
    private readonly LitShader lit;
    private readonly InstancedLit? instanced;
    private readonly bool software;
    private readonly Dictionary<(PrimitiveType Kind, int Sides, int Detail, bool Unlit), Batch> batches = new();
    private readonly List<Batch> batchList = new();
    private readonly Dictionary<(PrimitiveType Kind, int Sides, int Detail, bool Unlit), Batch> stillBatches = new();
    private readonly List<Batch> stillBatchList = new();
    private readonly GroundCache? still;
    private readonly Dictionary<(PrimitiveType Kind, int Sides, int Detail, bool Unlit), Batch> particleBatches = new();
    private readonly List<Batch> particleBatchList = new();
    private Matrix4x4 viewProjection;
    private readonly Vector4[] frustum = new Vector4[6];
    private readonly MeshLibrary meshes;
    private readonly TextDrawer text;
    private readonly TextCache textCache = new();
    private readonly List<Graphic> graphics = new();
    private Camera[] cameras = new Camera[4];
    private readonly Vector3[] corners = new Vector3[4];
    private MeshRenderer[] visibleRenderers = new MeshRenderer[64];
    private int visibleCount;
    private MeshRenderer[] translucent = new MeshRenderer[64];
    private float[] translucentDepth = new float[64];
    private int translucentCount;
    /// <summary>Each shadow's centre and diameter.</summary>
    private Vector4[] shadows = new Vector4[64];
    private int shadowCount;
    private SpriteRenderer[] spriteOrder = new SpriteRenderer[64];
    private int[] spriteKeys = new int[64];
    private Vector3[] ribbonPoints = new Vector3[64];
    private float[] ribbonWidths = new float[64];
    private EngineColor[] ribbonColors = new EngineColor[64];
    private Rectangle dotSource;
    private Vector3 eye;
    private Vector3 viewForward;
    private bool orthographic;
    private float pixelsPerUnit;
    private int pendingTriangles;

    /// <summary>With <paramref name="instanced"/>, opaque meshes and shadows are drawn a mesh kind at a time;
    /// with <paramref name="stillLayer"/> on a software driver, resting meshes are kept in a <see cref="GroundCache"/>.</summary>
    public SceneRenderer(GameFonts fonts, SpriteSheet sprites, LitShader lit, MeshLibrary meshes, InstancedLit? instanced = null, TilingTextures? tiling = null, bool stillLayer = true)
    {
        this.sprites = sprites;
        this.tiling = tiling;
        this.lit = lit;
        this.instanced = instanced;
        this.meshes = meshes;
        text = new TextDrawer(fonts, sprites, textCache);
        sprites.TryGetSource("dot", out dotSource);
        software = SoftwareRaster.IsSoftware(SoftwareRaster.RendererName());
        // Only where the window has one sample a pixel can the layer's depth be copied into it.
        if (stillLayer && software && instanced is not null)
            still = new GroundCache();
    }

    public void Dispose()
    {
        still?.Dispose();
        textCache.Dispose();
    }

    /// <summary>The cached still layer, where one is kept (a software driver).</summary>
    public GroundCache? StillLayer => still;

    public TextDrawer Text => text;

    /// <summary>Instances of one mesh drawn in one call, gathered anew each frame into buffers that are kept,
    /// and drawn near to far: the depth test then turns away what lies behind the front of a crowd before
    /// it is painted.</summary>
    private sealed class Batch
    {
        public Raylib_cs.Mesh Mesh;
        public bool Unlit;
        public float[] Data = new float[InstancedLit.Stride * 16];
        public float[] Sorted = new float[InstancedLit.Stride * 16];
        public float[] Depth = new float[16];
        public int[] Order = new int[16];
        public int Count;

        /// <summary>The least, over this frame's instances, of how far each reaches away from the eye.</summary>
        public float Reach = float.MaxValue;

        public Span<float> Next(float depth)
        {
            if (Count == Depth.Length)
            {
                Array.Resize(ref Data, Data.Length * 2);
                Array.Resize(ref Sorted, Sorted.Length * 2);
                Array.Resize(ref Depth, Depth.Length * 2);
                Array.Resize(ref Order, Order.Length * 2);
            }
            Depth[Count] = depth;
            Order[Count] = Count;
            return Data.AsSpan(Count++ * InstancedLit.Stride, InstancedLit.Stride);
        }

        /// <summary>The instances near to far.</summary>
        public ReadOnlySpan<float> NearToFar()
        {
            if (Count < 2)
                return Data.AsSpan(0, Count * InstancedLit.Stride);
            Array.Sort(Depth, Order, 0, Count);
            for (int i = 0; i < Count; i++)
                Data.AsSpan(Order[i] * InstancedLit.Stride, InstancedLit.Stride).CopyTo(Sorted.AsSpan(i * InstancedLit.Stride));
            return Sorted.AsSpan(0, Count * InstancedLit.Stride);
        }
    }

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Meshes drawn in the last frame (opaque and translucent, shadows and mesh particles left out).</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Draws the whole frame into the window; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameViewport viewport)
    {
        if (software)
            SoftwareRaster.DisableMultisample();
        text.BeginFrame();
        MeshDrawCalls = 0;
        MeshesDrawn = 0;
        int count = SortCameras();
        // An opaque first camera paints the whole window (the world fills it, beside the game area
        // too), so the bars' colour is only cleared to where none does.
        bool firstOpaque = count > 0 && cameras[0].clearFlags == CameraClearFlags.SolidColor && cameras[0].backgroundColor.a >= 0.999f;
        if (count == 0)
            Raylib.ClearBackground(NoCamera);
        else if (!firstOpaque)
            Raylib.ClearBackground(BarColor);
        for (int i = 0; i < count; i++)
        {
            var camera = cameras[i];
            cameras[i] = null!;
            switch (camera.clearFlags)
            {
                case CameraClearFlags.SolidColor:
                    // The first opaque camera's clear is Draw3D's: the still layer replaces it where one is shown.
                    if (i > 0 || !firstOpaque)
                        Raylib.DrawRectangle(0, 0, viewport.WindowWidth, viewport.WindowHeight, TextDrawer.ToRaylib(camera.backgroundColor));
                    if (i > 0)
                        DepthClear.Run();
                    break;
                case CameraClearFlags.Depth:
                    if (i > 0)
                        DepthClear.Run();
                    break;
            }
            Draw3D(camera, viewport, i == 0, i == 0 && firstOpaque);
            DrawLabels(camera, viewport);
            Handoff();
        }
        // Held only for this frame: a renderer destroyed later is not kept alive here.
        Array.Clear(visibleRenderers, 0, visibleCount);
        visibleCount = 0;
        DrawUi(viewport);
    }

    /// <summary>Draws one camera's meshes and effects; the first camera of the frame also notes which
    /// renderers are live and shown, so the cameras after it walk only those.</summary>
    private void Draw3D(Camera camera, GameViewport viewport, bool firstCamera, bool firstOpaque)
    {
        var view = RenderMatrices.RaylibView(camera);
        var projection = RenderMatrices.Projection(camera);
        eye = camera.transform.position;
        viewForward = camera.transform.forward;
        orthographic = camera.orthographic;
        // Pixels per world unit at depth 1 (perspective) or anywhere (orthographic).
        pixelsPerUnit = viewport.Height * 0.5f * projection.M22;
        viewProjection = view * projection * viewport.WindowClip;
        SetFrustum(camera, viewport);
        GameArea3D.BeginWindow(viewport, view, projection);
        var registry = RenderRegistry.Current;
        // The still layer stands in for the first camera's clear and its resting meshes.
        var layer = firstOpaque && still is { Usable: true } ? still : null;
        // A layer that serves this camera goes to the workers before this thread walks the meshes, so they
        // copy it meanwhile; should the walk find a change, the layer is painted and shown again.
        bool shown = layer is not null && layer.ServesBeforeBegin(viewProjection, camera.backgroundColor);
        if (shown)
        {
            layer!.Show();
            Handoff();
        }
        layer?.Begin(registry.MeshRenderers, camera, viewProjection, camera.backgroundColor);
        if (layer is { Active: false })
            layer = null;
        // The shown layer overwrites every pixel and its depth; otherwise the camera clears.
        // A clear costs far less than painting a window-sized rectangle on a software rasteriser.
        if (firstOpaque && layer is null)
            Raylib.ClearBackground(TextDrawer.ToRaylib(camera.backgroundColor));
        if (layer is { Painting: false } && !shown)
        {
            layer.Show();
            Handoff();
        }

        translucentCount = 0;
        shadowCount = 0;
        int drawn = 0;
        // Inactive and disabled renderers (pools, hidden props) are often most of the list: the first
        // camera skips them and keeps the rest for the others.
        ReadOnlySpan<MeshRenderer> walk;
        if (firstCamera)
        {
            walk = registry.MeshRenderers.AsSpan();
            visibleCount = 0;
        }
        else
        {
            walk = visibleRenderers.AsSpan(0, visibleCount);
        }
        foreach (var renderer in walk)
        {
            if (firstCamera)
            {
                if (!renderer.isVisible)
                    continue;
                if (visibleCount == visibleRenderers.Length)
                    Array.Resize(ref visibleRenderers, visibleRenderers.Length * 2);
                visibleRenderers[visibleCount++] = renderer;
            }
            if (!camera.IsLayerVisible(renderer.gameObject.layer))
                continue;
            var model = renderer.transform.localToWorldMatrix;
            var mesh = renderer.mesh;
            // One box serves the shadow, the view test and the batch's reach.
            var box = Bounds.Transform(mesh.localExtents, model);
            if (renderer.castShadow)
                AddShadow(box);
            if (!InView(box.center, box.extents))
                continue;
            var material = renderer.sharedMaterial;
            float depth = Vector3.Dot(model.Translation - eye, viewForward);
            if (material.color.a < 0.999f)
            {
                AddTranslucent(renderer, depth);
                continue;
            }
            bool cached = layer is not null && layer.IsCached(renderer);
            if (cached && (!layer!.Painting || !layer.InPaint(box)))
                continue;
            if (instanced is null)
                DrawMesh(mesh, model, material);
            else if (cached)
                AddInstance(stillBatches, stillBatchList, mesh, model, material, depth, box.extents.Length());
            else
                AddInstance(batches, batchList, mesh, model, material, depth, box.extents.Length());
            drawn++;
        }
        if (layer is { Painting: true })
        {
            layer.BeginPaint(TextDrawer.ToRaylib(camera.backgroundColor));
            FlushBatches(stillBatchList);
            Handoff();
            layer.EndPaint();
            // Shown before the walk, the window holds the layer as it was: only the part painted anew is copied again.
            layer.Show(paintedPartOnly: shown);
        }
        FlushBatches(batchList);

        // Everything below blends over what is drawn and leaves the depth buffer alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawShadows();
        DrawSurfaces(camera, registry);
        DrawSprites(camera, registry);
        DrawLines(camera, registry);
        DrawTrails(camera, registry);
        DrawParticles(camera, registry);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        // Far to near, so nearer glass shows what lies behind it.
        Array.Sort(translucentDepth, translucent, 0, translucentCount);
        for (int i = translucentCount - 1; i >= 0; i--)
        {
            var renderer = translucent[i];
            DrawMesh(renderer.mesh, renderer.transform.localToWorldMatrix, renderer.sharedMaterial);
            translucent[i] = null!;
            drawn++;
        }
        lit.SetSurface(Vector3.Zero, false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        GameArea3D.End();
        Handoff();
        MeshesDrawn += drawn;
    }

    /// <summary>The six planes of the camera's view volume in the game world, pointing inward; across the whole window.</summary>
    private void SetFrustum(Camera camera, GameViewport viewport)
    {
        var m = camera.worldToCameraMatrix * camera.projectionMatrix * viewport.WindowClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = w + x;
        frustum[1] = w - x;
        frustum[2] = w + y;
        frustum[3] = w - y;
        frustum[4] = w + z;
        frustum[5] = w - z;
    }

    /// <summary>False when the box lies wholly outside one plane of the view volume: nothing of it can show.</summary>
    private bool InView(Vector3 centre, Vector3 extents)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = frustum[i];
            float distance = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            float reach = MathF.Abs(p.X) * extents.X + MathF.Abs(p.Y) * extents.Y + MathF.Abs(p.Z) * extents.Z;
            if (distance + reach < 0)
                return false;
        }
        return true;
    }

    private void AddInstance(Dictionary<(PrimitiveType Kind, int Sides, int Detail, bool Unlit), Batch> batches, List<Batch> batchList, EngineMesh mesh, in Matrix4x4 model, Material material, float depth, float extent)
    {
        var kind = mesh.primitive;
        int detail = kind is PrimitiveType.Sphere or PrimitiveType.Capsule ? DetailOf(model, depth) : 0;
        var key = (kind, mesh.sides, detail, material.unlit);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Mesh = meshes.Get(kind, mesh.sides, detail), Unlit = material.unlit };
            batches[key] = batch;
            batchList.Add(batch);
        }
        if (depth + extent < batch.Reach)
            batch.Reach = depth + extent;
        var c = material.color;
        var e = material.emission;
        InstancedLit.Write(batch.Next(depth), WorldSpace.ToRaylib(model), new Vector4(c.r, c.g, c.b, c.a), new Vector3(e.r, e.g, e.b));
    }

    private Batch[] batchOrder = new Batch[16];
    private float[] batchKeys = new float[16];

    /// <summary>Small near things first, the ground and big backdrops last, so the depth test turns away
    /// most of what they would paint behind the figures (a software rasteriser pays per pixel).</summary>
    private void FlushBatches(List<Batch> batchList)
    {
        int count = batchList.Count;
        if (batchOrder.Length < count)
        {
            batchOrder = new Batch[count * 2];
            batchKeys = new float[count * 2];
        }
        for (int i = 0; i < count; i++)
        {
            batchOrder[i] = batchList[i];
            batchKeys[i] = batchList[i].Reach;
            batchList[i].Reach = float.MaxValue;
        }
        Array.Sort(batchKeys, batchOrder, 0, count);
        // Opaque: nothing to blend with, and blending costs a read of every pixel painted.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < count; i++)
        {
            Flush(batchOrder[i]);
            batchOrder[i] = null!;
        }
        Rlgl.EnableColorBlend();
    }

    private void Flush(Batch batch)
    {
        if (batch.Count == 0)
            return;
        instanced!.Draw(batch.Mesh, batch.NearToFar(), batch.Count, batch.Unlit, viewProjection);
        pendingTriangles += batch.Mesh.TriangleCount * batch.Count;
        batch.Count = 0;
        MeshDrawCalls++;
        if (pendingTriangles >= HandoffTriangles)
            Handoff();
    }

    /// <summary>On a software driver, starts its workers painting what is drawn so far (see <see cref="SoftwareRaster"/>).</summary>
    private void Handoff()
    {
        pendingTriangles = 0;
        if (!software)
            return;
        Rlgl.DrawRenderBatchActive();
        SoftwareRaster.Flush();
    }

    private void DrawMesh(EngineMesh mesh, in Matrix4x4 model, Material material)
    {
        MeshDrawCalls++;
        var e = material.emission;
        lit.SetSurface(new Vector3(e.r, e.g, e.b), material.unlit);
        var kind = mesh.primitive;
        int detail = kind is PrimitiveType.Sphere or PrimitiveType.Capsule ? DetailOf(model, Vector3.Dot(model.Translation - eye, viewForward)) : 0;
        lit.Draw(meshes.Get(kind, mesh.sides, detail), WorldSpace.ToRaylib(model), TextDrawer.ToRaylib(material.color));
    }

    /// <summary>How finely to draw a round shape: by about how many pixels across it shows, at
    /// <paramref name="depth"/> along the view.</summary>
    private int DetailOf(in Matrix4x4 model, float depth)
    {
        float size = MathF.Sqrt(MathF.Max(
            MathF.Max(model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13,
                model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23),
            model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33));
        float pixels = size * pixelsPerUnit;
        if (!orthographic)
            pixels /= MathF.Max(0.01f, depth);
        return MeshLibrary.DetailFor(pixels);
    }

    private void AddTranslucent(MeshRenderer renderer, float depth)
    {
        if (translucentCount == translucent.Length)
        {
            Array.Resize(ref translucent, translucent.Length * 2);
            Array.Resize(ref translucentDepth, translucentDepth.Length * 2);
        }
        translucent[translucentCount] = renderer;
        translucentDepth[translucentCount] = depth;
        translucentCount++;
    }

    /// <summary>The enabled cameras by rising depth (equal depths in the order they were enabled).</summary>
    private int SortCameras()
    {
        var all = Camera.allCameras;
        if (cameras.Length < all.Count)
            cameras = new Camera[all.Count * 2];
        int count = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var camera = all[i];
            int at = count++;
            while (at > 0 && cameras[at - 1].depth > camera.depth)
            {
                cameras[at] = cameras[at - 1];
                at--;
            }
            cameras[at] = camera;
        }
        return count;
    }

    /// <summary>A flat dark disc under the object's box, a hair above the ground it stands on.</summary>
    private void AddShadow(in Bounds bounds)
    {
        float diameter = MathF.Max(bounds.size.X, bounds.size.Z) * 1.15f;
        if (diameter <= 0)
            return;
        var c = bounds.center;
        float y = c.Y - bounds.size.Y * 0.5f;
        if (!InView(new Vector3(c.X, y, c.Z), new Vector3(diameter * 0.5f, 0, diameter * 0.5f)))
            return;
        if (shadowCount == shadows.Length)
            Array.Resize(ref shadows, shadows.Length * 2);
        shadows[shadowCount++] = new Vector4(c.X, y + 0.012f, c.Z, diameter);
    }

    /// <summary>Soft dark dots lying flat under the objects: four vertices each.</summary>
    private void DrawShadows()
    {
        for (int i = 0; i < shadowCount; i++)
        {
            var s = shadows[i];
            float r = s.W * 0.5f;
            DrawQuad(new Vector3(s.X, s.Y, s.Z), new Vector3(r, 0, 0), new Vector3(0, 0, r), dotSource, true, false, ShadowColor);
        }
    }

    private void DrawSprites(Camera camera, RenderRegistry registry)
    {
        int count = 0;
        foreach (var sprite in registry.SpriteRenderers)
        {
            if (!sprite.isVisible || !camera.IsLayerVisible(sprite.gameObject.layer))
                continue;
            if (count == spriteOrder.Length)
            {
                Array.Resize(ref spriteOrder, count * 2);
                Array.Resize(ref spriteKeys, count * 2);
            }
            spriteOrder[count] = sprite;
            spriteKeys[count] = sprite.sortingOrder;
            count++;
        }
        if (count == 0)
            return;
        Array.Sort(spriteKeys, spriteOrder, 0, count);
        var cameraRight = camera.transform.right;
        var cameraUp = camera.transform.up;
        for (int i = 0; i < count; i++)
        {
            var sprite = spriteOrder[i];
            spriteOrder[i] = null!;
            var m = sprite.transform.localToWorldMatrix;
            var axisX = Vector3.TransformNormal(Vector3.UnitX, m);
            var axisY = Vector3.TransformNormal(Vector3.UnitY, m);
            Vector3 right, up;
            if (sprite.billboard)
            {
                right = cameraRight * axisX.Length();
                up = cameraUp * axisY.Length();
            }
            else
            {
                right = axisX;
                up = axisY;
            }
            right *= sprite.size.X * 0.5f;
            up *= sprite.size.Y * 0.5f;
            bool textured = sprites.TryGetSource(sprite.sprite, out var source);
            DrawQuad(m.Translation, right, up, textured ? source : default, textured, sprite.flipX, sprite.color);
        }
    }

    /// <summary>Repeating textures on flat rectangles in the world, each through its texture rectangle, below the sprites.</summary>
    private void DrawSurfaces(Camera camera, RenderRegistry registry)
    {
        foreach (var image in registry.TiledSurfaces)
        {
            if (!image.isVisible || !camera.IsLayerVisible(image.gameObject.layer))
                continue;
            var m = image.transform.localToWorldMatrix;
            var right = Vector3.TransformNormal(Vector3.UnitX, m) * (image.size.X * 0.5f);
            var up = Vector3.TransformNormal(Vector3.UnitY, m) * (image.size.Y * 0.5f);
            if (!InView(m.Translation, new Vector3(MathF.Abs(right.X) + MathF.Abs(up.X), MathF.Abs(right.Y) + MathF.Abs(up.Y), MathF.Abs(right.Z) + MathF.Abs(up.Z))))
                continue;
            var c = TextDrawer.ToRaylib(image.color);
            uint textureId = tiling is not null && tiling.TryGet(image.texture, out var texture) ? texture.Id : Rlgl.GetTextureIdDefault();
            var r = image.uvRect;
            // Texture rows run downward, the rectangle's y upward.
            float u0 = r.x, u1 = r.x + r.width, v0 = -(r.y + r.height), v1 = -r.y;
            EmitQuad(m.Translation, right, up, textureId, u0, v0, u1, v1, c);
        }
    }

    /// <summary>One quad in the world (game coordinates), textured from the sheet or plain.</summary>
    private void DrawQuad(Vector3 centre, Vector3 right, Vector3 up, Rectangle source, bool textured, bool flipX, EngineColor tint)
    {
        var c = TextDrawer.ToRaylib(tint);
        if (c.A == 0)
            return;
        float u0 = 0, u1 = 0, v0 = 0, v1 = 0;
        if (textured)
        {
            float w = sprites.Texture.Width, h = sprites.Texture.Height;
            u0 = source.X / w;
            u1 = (source.X + source.Width) / w;
            v0 = source.Y / h;
            v1 = (source.Y + source.Height) / h;
            if (flipX)
                (u0, u1) = (u1, u0);
        }
        EmitQuad(centre, right, up, textured ? sprites.Texture.Id : Rlgl.GetTextureIdDefault(), u0, v0, u1, v1, c);
    }

    /// <summary>One quad in the world (game coordinates) with its texture and the texture coordinates of its top-left and bottom-right corners.</summary>
    private static void EmitQuad(Vector3 centre, Vector3 right, Vector3 up, uint texture, float u0, float v0, float u1, float v1, Color c)
    {
        var tl = WorldSpace.ToRaylib(centre - right + up);
        var bl = WorldSpace.ToRaylib(centre - right - up);
        var br = WorldSpace.ToRaylib(centre + right - up);
        var tr = WorldSpace.ToRaylib(centre + right + up);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLines(Camera camera, RenderRegistry registry)
    {
        foreach (var line in registry.LineRenderers)
        {
            if (!line.isVisible || !camera.IsLayerVisible(line.gameObject.layer))
                continue;
            var points = line.positions;
            int n = points.Length;
            EnsureRibbon(n + 1);
            var m = line.transform.localToWorldMatrix;
            for (int i = 0; i < n; i++)
            {
                float t = n > 1 ? (float)i / (n - 1) : 0;
                ribbonPoints[i] = line.useWorldSpace ? points[i] : Vector3.Transform(points[i], m);
                ribbonWidths[i] = line.WidthAt(t);
                ribbonColors[i] = line.ColorAt(t);
            }
            if (line.loop && n > 2)
            {
                ribbonPoints[n] = ribbonPoints[0];
                ribbonWidths[n] = ribbonWidths[0];
                ribbonColors[n] = ribbonColors[0];
                n++;
            }
            DrawRibbon(n);
        }
    }

    private void DrawTrails(Camera camera, RenderRegistry registry)
    {
        foreach (var trail in registry.TrailRenderers)
        {
            if (!trail.isVisible || !camera.IsLayerVisible(trail.gameObject.layer))
                continue;
            int n = trail.pointCount;
            EnsureRibbon(n);
            for (int i = 0; i < n; i++)
            {
                float age = trail.GetAge(i);
                ribbonPoints[i] = trail.GetPosition(i);
                ribbonWidths[i] = trail.WidthAtAge(age);
                ribbonColors[i] = trail.ColorAtAge(age);
            }
            DrawRibbon(n);
        }
    }

    private void EnsureRibbon(int n)
    {
        if (n <= ribbonPoints.Length)
            return;
        int size = Math.Max(n, ribbonPoints.Length * 2);
        Array.Resize(ref ribbonPoints, size);
        Array.Resize(ref ribbonWidths, size);
        Array.Resize(ref ribbonColors, size);
    }

    /// <summary>A strip through the ribbon buffers that turns about its own line to face the camera.</summary>
    private void DrawRibbon(int n)
    {
        if (n < 2)
            return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Vector3 prevLeft = default, prevRight = default;
        Color prevColor = default;
        for (int i = 0; i < n; i++)
        {
            var p = ribbonPoints[i];
            var along = ribbonPoints[Math.Min(i + 1, n - 1)] - ribbonPoints[Math.Max(i - 1, 0)];
            var toEye = orthographic ? -viewForward : eye - p;
            var side = Vector3.Cross(along, toEye);
            float length = side.Length();
            side = length > 1e-6f ? side / length * (ribbonWidths[i] * 0.5f) : Vector3.Zero;
            var left = WorldSpace.ToRaylib(p - side);
            var right = WorldSpace.ToRaylib(p + side);
            var color = TextDrawer.ToRaylib(ribbonColors[i]);
            if (i > 0)
            {
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(DrawMode.Triangles);
                Vertex(prevLeft, prevColor);
                Vertex(left, color);
                Vertex(right, color);
                Vertex(prevLeft, prevColor);
                Vertex(right, color);
                Vertex(prevRight, prevColor);
                Rlgl.End();
            }
            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }
        Rlgl.SetTexture(0);

        static void Vertex(Vector3 v, Color c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    private void DrawParticles(Camera camera, RenderRegistry registry)
    {
        var cameraRight = camera.transform.right;
        var cameraUp = camera.transform.up;
        foreach (var system in registry.ParticleSystems)
        {
            if (!system.isVisible || !camera.IsLayerVisible(system.gameObject.layer))
                continue;
            bool local = system.simulationSpace == ParticleSimulationSpace.Local;
            var m = system.transform.localToWorldMatrix;
            var particles = system.particles;
            if (system.renderMode == ParticleRenderMode.Mesh)
            {
                DrawMeshParticles(system, local, m);
                continue;
            }
            bool textured = sprites.TryGetSource(system.sprite, out var source);
            if (!textured)
                source = dotSource;
            foreach (ref readonly var p in particles)
            {
                var position = local ? Vector3.Transform(p.position, m) : p.position;
                float half = p.size * 0.5f;
                DrawQuad(position, cameraRight * half, cameraUp * half, source, true, false, p.color);
            }
        }
    }

    /// <summary>Mesh particles (bursts of cubes) write depth like solid meshes; with the instanced
    /// shader a system costs one draw call per mesh level instead of one per particle.</summary>
    private void DrawMeshParticles(ParticleSystem system, bool local, in Matrix4x4 m)
    {
        var particles = system.particles;
        if (particles.Length == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var kind = system.mesh.primitive;
        bool round = kind is PrimitiveType.Sphere or PrimitiveType.Capsule;
        var extents = system.mesh.localExtents;
        if (instanced is null)
            lit.SetSurface(Vector3.Zero, !system.lit);
        foreach (ref readonly var p in particles)
        {
            var model = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromQuaternion(p.rotation)
                * Matrix4x4.CreateTranslation(p.position);
            if (local)
                model *= m;
            var box = Bounds.Transform(extents, model);
            if (!InView(box.center, box.extents))
                continue;
            float depth = Vector3.Dot(model.Translation - eye, viewForward);
            int detail = round ? DetailOf(model, depth) : 0;
            if (instanced is null)
            {
                lit.Draw(meshes.Get(kind, system.mesh.sides, detail), WorldSpace.ToRaylib(model), TextDrawer.ToRaylib(p.color));
                continue;
            }
            var key = (kind, system.mesh.sides, detail, !system.lit);
            if (!particleBatches.TryGetValue(key, out var batch))
            {
                batch = new Batch { Mesh = meshes.Get(kind, system.mesh.sides, detail), Unlit = !system.lit };
                particleBatches[key] = batch;
                particleBatchList.Add(batch);
            }
            var c = p.color;
            InstancedLit.Write(batch.Next(depth), WorldSpace.ToRaylib(model), new Vector4(c.r, c.g, c.b, c.a), Vector3.Zero);
        }
        if (instanced is null)
            lit.SetSurface(Vector3.Zero, false);
        foreach (var batch in particleBatchList)
            Flush(batch);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private void DrawLabels(Camera camera, GameViewport viewport)
    {
        var labels = RenderRegistry.Current.TextLabels;
        if (labels.Count == 0)
            return;
        var view = RenderMatrices.RaylibView(camera);
        var projection = RenderMatrices.Projection(camera);
        var area = new Vector2(viewport.Width, viewport.Height);
        var window = viewport.WindowInGame;
        float scale = viewport.Width / ReferenceWidth;
        // Every outline first, then every text: two font textures a frame, not two a label.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var label in labels)
            {
                if (!label.isVisible || !camera.IsLayerVisible(label.gameObject.layer))
                    continue;
                if (!RenderMatrices.TryProject(label.worldPosition, view, projection, area, out var screen))
                    continue;
                // A label centred further off the game area than its half width (glyphs are narrower than
                // the font size; tags count as glyphs, which only widens the margin) cannot reach into it.
                float margin = label.fontSize * scale * (0.5f * label.text.Length + 1);
                if (screen.X < window.X - margin || screen.Y < window.Y - margin || screen.X > window.Z + margin || screen.Y > window.W + margin)
                    continue;
                var outline = TextDrawer.ToRaylib(label.outlineColor);
                if (pass == 0 && (outline.A == 0 || label.outlineWidth <= 0))
                    continue;
                var at = viewport.GameToWindow(screen);
                var style = new TextStyle(Bold: true, Outline: outline.A > 0 ? outline : null, OutlineWidth: label.outlineWidth * scale);
                text.DrawCentred(label.text, at, label.fontSize * scale, TextDrawer.ToRaylib(label.color), style, outlineOnly: pass == 0, fillOnly: pass == 1);
            }
            text.EndOutlines();
        }
    }

    private void DrawUi(GameViewport viewport)
    {
        var app = Application.Current;
        if (app is null)
            return;
        app.Ui.DrawOrder(graphics);
        bool clipping = false;
        Rect clipNow = default;
        foreach (var graphic in graphics)
        {
            if (!graphic.isActiveAndEnabled)
                continue;
            var color = TintFor(graphic, graphic.drawColor);
            if (color.a <= 0.002f)
                continue;
            if (graphic.TryGetClipRect(out var clip))
            {
                if (!clipping || clip != clipNow)
                {
                    var topLeft = viewport.GameToWindow(new Vector2(clip.xMin, clip.yMax));
                    Raylib.BeginScissorMode((int)MathF.Floor(topLeft.X), (int)MathF.Floor(topLeft.Y),
                        (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
                    clipping = true;
                    clipNow = clip;
                }
            }
            else if (clipping)
            {
                Raylib.EndScissorMode();
                clipping = false;
            }
            graphic.GetLayout(out _, out var toScreen);
            graphic.GetScreenCorners(corners);
            var box = BoxOf(viewport);
            // A plain colour over the whole game area (a dim, a cover) reaches the window's edges.
            if (graphic is Image { sprite: null or "" } && viewport.IsColumn && viewport.CoversArea(box.X, box.Y, box.Width, box.Height))
                box = new Rectangle(MathF.Min(box.X, 0), MathF.Min(box.Y, 0), MathF.Max(box.X + box.Width, viewport.WindowWidth) - MathF.Min(box.X, 0), MathF.Max(box.Y + box.Height, viewport.WindowHeight) - MathF.Min(box.Y, 0));
            float rotation = UiLayout.RotationOf(toScreen);
            switch (graphic)
            {
                case Image image:
                    DrawImage(image, box, rotation, toScreen, TextDrawer.ToRaylib(color));
                    break;
                case Text label:
                    DrawText(label, box, toScreen, TextDrawer.ToRaylib(color));
                    break;
                case RawImage raw when raw.texture is { } name && tiling is not null && tiling.TryGet(name, out var texture):
                    // Texture rows run downward, the rectangle's y upward.
                    var uv = raw.uvRect;
                    var source = new Rectangle(uv.x * texture.Width, -(uv.y + uv.height) * texture.Height, uv.width * texture.Width, uv.height * texture.Height);
                    Raylib.DrawTexturePro(texture, source, box, Vector2.Zero, 0, TextDrawer.ToRaylib(color));
                    break;
                default:
                    sprites.Fill(box, TextDrawer.ToRaylib(color));
                    break;
            }
        }
        if (clipping)
            Raylib.EndScissorMode();
    }

    /// <summary>The window rectangle around the corners last read (top-left origin).</summary>
    private Rectangle BoxOf(GameViewport viewport)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var w = viewport.GameToWindow(new Vector2(corners[i].X, corners[i].Y));
            minX = MathF.Min(minX, w.X);
            minY = MathF.Min(minY, w.Y);
            maxX = MathF.Max(maxX, w.X);
            maxY = MathF.Max(maxY, w.Y);
        }
        return new Rectangle(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>A pressed button darkens; a control that cannot be used now fades.</summary>
    private static EngineColor TintFor(Graphic graphic, EngineColor color)
    {
        var selectable = graphic.GetComponent<Selectable>();
        if (selectable is null || !ReferenceEquals(selectable.targetGraphic, graphic))
            return color;
        if (!selectable.IsInteractable())
            return new EngineColor(color.r * 0.7f, color.g * 0.7f, color.b * 0.7f, color.a * 0.6f);
        if (selectable.isPressed)
            return new EngineColor(color.r * 0.82f, color.g * 0.82f, color.b * 0.82f, color.a);
        return color;
    }

    private void DrawImage(Image image, Rectangle box, float rotation, in Matrix3x2 toScreen, Color tint)
    {
        bool textured = !string.IsNullOrEmpty(image.sprite) && sprites.TryGetSource(image.sprite, out _);
        if (image.preserveAspect && textured)
        {
            float side = MathF.Min(box.Width, box.Height);
            box = new Rectangle(box.X + (box.Width - side) / 2, box.Y + (box.Height - side) / 2, side, side);
        }
        if (image.type == ImageType.Sliced && textured)
        {
            float scale = UiLayout.ScaleOf(toScreen).Y;
            sprites.DrawPanel(box, SpriteArt.PanelCorner * scale, tint, image.sprite!);
            return;
        }
        if (image.type == ImageType.Filled)
        {
            DrawFilled(image, box, textured, tint);
            return;
        }
        // A negative scale mirrors the sprite (a portrait turned to face the other way).
        bool mirrored = UiLayout.IsMirrored(toScreen);
        if (MathF.Abs(rotation) > 1e-4f)
        {
            // Turned about the rectangle's centre; the box around the corners is wider than the image.
            var scale = UiLayout.ScaleOf(toScreen);
            image.GetLayout(out var r, out _);
            float w = r.width * scale.X, h = r.height * scale.Y;
            var dest = new Rectangle(box.X + box.Width / 2 - w / 2, box.Y + box.Height / 2 - h / 2, w, h);
            float degrees = -rotation * 180f / MathF.PI;
            if (textured)
                sprites.Draw(image.sprite!, dest, degrees, tint, mirrored);
            else
                Raylib.DrawRectanglePro(new Rectangle(dest.X + w / 2, dest.Y + h / 2, w, h), new Vector2(w / 2, h / 2), degrees, tint);
            return;
        }
        if (textured && mirrored)
            sprites.Draw(image.sprite!, box, 0f, tint, mirrored);
        else if (textured)
            sprites.Draw(image.sprite!, box, tint);
        else
            sprites.Fill(box, tint);
    }

    private void DrawFilled(Image image, Rectangle box, bool textured, Color tint)
    {
        float f = image.fillAmount;
        if (f <= 0)
            return;
        Rectangle source = default;
        if (textured)
            sprites.TryGetSource(image.sprite!, out source);
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    bool fromRight = image.fillOrigin == 1;
                    var dest = new Rectangle(fromRight ? box.X + box.Width * (1 - f) : box.X, box.Y, box.Width * f, box.Height);
                    var src = new Rectangle(fromRight ? source.X + source.Width * (1 - f) : source.X, source.Y, source.Width * f, source.Height);
                    DrawPart(dest, src, textured, tint);
                    break;
                }
            case FillMethod.Vertical:
                {
                    bool fromTop = image.fillOrigin == 1;
                    var dest = new Rectangle(box.X, fromTop ? box.Y : box.Y + box.Height * (1 - f), box.Width, box.Height * f);
                    var src = new Rectangle(source.X, fromTop ? source.Y : source.Y + source.Height * (1 - f), source.Width, source.Height * f);
                    DrawPart(dest, src, textured, tint);
                    break;
                }
            default:
                {
                    // Raylib's angles run clockwise on screen from the right; origin 0 is the bottom.
                    float start = image.fillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
                    float sweep = 360f * f * (image.fillClockwise ? 1 : -1);
                    var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
                    float radius = MathF.Min(box.Width, box.Height) / 2;
                    Raylib.DrawCircleSector(centre, radius, MathF.Min(start, start + sweep), MathF.Max(start, start + sweep), 48, tint);
                    break;
                }
        }
    }

    private void DrawPart(Rectangle dest, Rectangle source, bool textured, Color tint)
    {
        if (textured)
            Raylib.DrawTexturePro(sprites.Texture, source, dest, Vector2.Zero, 0, tint);
        else
            sprites.Fill(dest, tint);
    }

    private void DrawText(Text label, Rectangle box, in Matrix3x2 toScreen, Color color)
    {
        var runs = label.GetRuns();
        if (runs.Count == 0)
            return;
        float scale = UiLayout.ScaleOf(toScreen).Y;
        var outline = TextDrawer.ToRaylib(label.outlineColor);
        var style = new TextStyle(
            Bold: label.bold,
            Outline: label.outlineWidth > 0 && outline.A > 0 ? outline : null,
            OutlineWidth: label.outlineWidth * scale);
        text.DrawRuns(runs, box, scale, label.fontSize, color, label.alignment, label.wrap, style);
    }
}
