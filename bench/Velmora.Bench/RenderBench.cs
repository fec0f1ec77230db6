/*
 * Builds one picture twice, as engine objects in BuildScene and as hand-made matrices in RawScene,
 * and times both from Run. Run opens the window, then creates the RenderResources that both sides
 * draw with, builds the engine scene, and only then the RawScene, which copies the camera's
 * matrices once. After a warm-up it times three kinds of frame in turn: engine, engine one mesh at
 * a time, and raw. Both sides read the same static tables and the helpers TileAt, FigureHome,
 * BobHeight and LabelOf, so a change there alters both pictures. Offsets, tile sizes and colours
 * written out in BuildScene and again in RawScene must be edited together, or the ratio compares
 * different work.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmora.Desktop;
using Velmora.Desktop.Rendering;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Rendering;
using EngineColor = Velmora.Engine.Color;
using EngineMaterial = Velmora.Engine.Rendering.Material;
using EngineMesh = Velmora.Engine.Rendering.Mesh;

namespace Velmora.Bench;

/// <summary>
/// The renderer's cost against plain Raylib: N enemy-like figures of five meshes each (body,
/// head, two eyes, hammer) with a life label, walking in place over a board of 36 tiles and 36
/// pieces, drawn through the engine and the scene renderer, and the same geometry drawn by a
/// minimal Raylib loop (meshes uploaded once, matrices worked out by hand, no engine), in one
/// window at 540 × 960. The game's path (instanced where the driver takes it) gives the ratio
/// against the plain loop; the same engine frame drawn one mesh at a time gives the engine's own
/// overhead, with the drawing path alike on both sides. The loops run in alternating blocks so
/// drift hits them alike.
/// Usage: render [N] [--frames F]. Run it under a display, e.g. xvfb-run.
/// </summary>
public static class RenderBench
{
    private const int Width = 540, Height = 960;
    /// <summary>
    /// Simulated seconds per frame, whatever the real frame took; the bob therefore depends on the
    /// number of frames drawn and not on the machine's speed.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// Read with k % 5 together with PieceMeshes and PieceScales, so the three tables must keep
    /// five entries in matching order: piece 7 takes entry 2 of each, the triangular prism scaled
    /// by (0.8, 0.4, 0.8).
    /// </summary>
    private static readonly EngineColor[] PieceColors =
    [
        EngineColor.FromHex("#D55E00"), EngineColor.FromHex("#56B4E9"), EngineColor.FromHex("#F0E442"),
        EngineColor.FromHex("#009E73"), EngineColor.FromHex("#CC79A7"),
    ];

    /// <summary>
    /// RawScene asks the mesh library for the same shapes through each entry's primitive and sides,
    /// so a shape added here reaches both loops.
    /// </summary>
    private static readonly EngineMesh[] PieceMeshes =
    [
        EngineMesh.Box, EngineMesh.Cylinder(40), EngineMesh.TriangularPrism, EngineMesh.Octahedron, EngineMesh.HexagonalPrism,
    ];

    private static readonly Vector3[] PieceScales = [new(0.7f), new(0.75f, 0.35f, 0.75f), new(0.8f, 0.4f, 0.8f), new(0.75f), new(0.75f, 0.4f, 0.75f)];

    /// <summary>The five parts of a figure, relative to its feet.</summary>
    private static readonly (EngineMesh Mesh, Vector3 Position, Vector3 Scale, float Roll, EngineColor Color)[] Parts =
    [
        (EngineMesh.Capsule, new(0, 0.35f, 0), new(0.5f, 0.35f, 0.5f), 0, EngineColor.FromHex("#F3E3C3")),
        (EngineMesh.Sphere, new(0, 0.92f, 0), new(0.42f), 0, EngineColor.FromHex("#F3E3C3")),
        (EngineMesh.Sphere, new(-0.09f, 0.96f, -0.19f), new(0.08f), 0, EngineColor.FromHex("#1E2433")),
        (EngineMesh.Sphere, new(0.09f, 0.96f, -0.19f), new(0.08f), 0, EngineColor.FromHex("#1E2433")),
        (EngineMesh.Box, new(0.36f, 0.55f, 0), new(0.12f, 0.55f, 0.12f), 20, EngineColor.FromHex("#8A5A33")),
    ];

    /// <summary>Walking in place: the figure bobs.</summary>
    private sealed class Bob : Behaviour
    {
        /// <summary>
        /// Set with phase in BuildScene's AddComponent callback; Update needs it as the fixed point
        /// to bob from.
        /// </summary>
        public Vector3 home;
        public float phase;

        /// <summary>
        /// The position is worked out afresh from home and not added to the last one, so no
        /// rounding error builds up. The parts are children of this object and move with it.
        /// </summary>
        protected internal override void Update()
        {
            transform.localPosition = home + new Vector3(0, BobHeight(Time.time, phase), 0);
        }
    }

    /// <summary>
    /// The absolute value keeps the height between 0 and 0.08, so a figure does not sink below its
    /// home, and makes the bob repeat every π/7, about 0.45 s. At time 0 a phase of 0.7 gives 0.08
    /// × 0.644, about 0.052.
    /// </summary>
    private static float BobHeight(float time, float phase) => 0.08f * MathF.Abs(MathF.Sin(time * 7f + phase));

    public static void Run(string[] args)
    {
        int n = 200, frames = 600;
        // A bare argument is the figure count, and the last one given wins. Other options starting
        // with "--" are passed over here, among them --no-instancing, which is looked up when the
        // resources are created; a --frames with no value after it is passed over too. Text that
        // is not a number makes int.Parse throw.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length)
                frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
                continue;
            else
                n = int.Parse(args[i], CultureInfo.InvariantCulture);
        }

        // Set before InitWindow so that Raylib's information lines about the window and driver
        // stay out of the printed figures.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("render: needs a display (run it under xvfb-run)");
            return;
        }
        // Zero lifts Raylib's frame cap; with a cap EndDrawing would wait, and the timings would
        // show the wait and not the work.
        Raylib.SetTargetFPS(0);
        // Fitted to the size the window reports, which can differ from the size asked for.
        var viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // One set of shader, fonts, sprites and meshes serves both engine renderers and RawScene,
        // so neither side gains from different assets. It needs the open window, and the finally
        // block below releases it.
        var resources = new RenderResources(instancing: !args.Contains("--no-instancing"));
        try
        {
            // This clock moves only when EngineFrame advances it, which ties the engine's time to
            // Step.
            var clock = new ManualClockSource();
            using var app = new Application(new ApplicationOptions { Clock = clock, ScreenWidth = viewport.Width, ScreenHeight = viewport.Height, Seed = 1 });
            Camera camera = null!;
            // The finally block closes the batch even when BuildScene throws, so the world is not
            // left with a batch open.
            app.World.BeginBatch();
            try
            {
                camera = BuildScene(n);
            }
            finally
            {
                app.World.EndBatch();
            }
            // The plain loop paints its still board every frame, and so does the engine here.
            using var renderer = resources.CreateRenderer(stillLayer: false);
            // The same engine frame drawn one mesh at a time, as the plain loop draws: what the
            // engine and its renderer cost on their own, with the drawing path alike on both sides.
            var perMesh = resources.CreateRenderer(instanced: false);
            // The Render delegate captures this variable and not its value, so EngineFrame can
            // switch renderers by assigning it, with one application and one scene behind both.
            var drawing = renderer;
            app.Render = () => drawing.Draw(viewport);
            // Built after the batch has ended, because the constructor reads the camera's
            // transform and matrices and keeps the results for the whole run.
            var raw = new RawScene(n, camera, viewport, resources.Fonts, resources.Sprites, resources.Lit, resources.Meshes);

            // The renderer is chosen before app.Frame, which is where the Render delegate gets
            // used. BeginDrawing and EndDrawing lie inside the timed frame here and in RawFrame,
            // so presenting the picture is charged to both sides.
            void EngineFrame(SceneRenderer with)
            {
                drawing = with;
                clock.Advance(Step);
                Raylib.BeginDrawing();
                app.Frame();
                Raylib.EndDrawing();
            }

            float rawTime = 0;
            void RawFrame()
            {
                rawTime += Step;
                Raylib.BeginDrawing();
                raw.Draw(rawTime);
                Raylib.EndDrawing();
            }

            // Unmeasured rounds: each kind of frame runs 60 times first, so JIT compilation and
            // first-use work in the driver weigh less on the measured blocks.
            for (int i = 0; i < 60; i++)
            {
                EngineFrame(renderer);
                EngineFrame(perMesh);
                RawFrame();
            }
            const int blocks = 6;
            // Integer division drops the remainder, and at least one frame runs per block: 605
            // frames give 100 per block and 600 measured, while 3 frames give 1 per block and 6
            // measured.
            int perBlock = Math.Max(1, frames / blocks);
            double engineMs = 0, perMeshMs = 0, rawMs = 0, engineCpu = 0, rawCpu = 0;
            long engineAlloc = 0;
            var watch = new Stopwatch();
            for (int b = 0; b < blocks; b++)
            {
                // The allocation and processor counters are read before the watch restarts, and
                // after the elapsed time is taken, so reading them does not add to the wall time.
                // Both counters cover this thread alone.
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                double cpu0 = BenchUtil.ThreadCpuMs();
                watch.Restart();
                for (int i = 0; i < perBlock; i++)
                    EngineFrame(renderer);
                engineMs += watch.Elapsed.TotalMilliseconds;
                engineCpu += BenchUtil.ThreadCpuMs() - cpu0;
                engineAlloc += GC.GetAllocatedBytesForCurrentThread() - alloc0;
                // This series gets wall time only; processor time and allocations are compared for
                // the game's path and not for drawing one mesh at a time.
                watch.Restart();
                for (int i = 0; i < perBlock; i++)
                    EngineFrame(perMesh);
                perMeshMs += watch.Elapsed.TotalMilliseconds;
                cpu0 = BenchUtil.ThreadCpuMs();
                watch.Restart();
                for (int i = 0; i < perBlock; i++)
                    RawFrame();
                rawMs += watch.Elapsed.TotalMilliseconds;
                rawCpu += BenchUtil.ThreadCpuMs() - cpu0;
            }
            // The divisor is the number of frames really run, which can differ from the number
            // asked for because of the rounding in perBlock.
            int measured = blocks * perBlock;
            double engineFrame = engineMs / measured, perMeshFrame = perMeshMs / measured, rawFrame = rawMs / measured;
            Console.WriteLine($"render: {n} figures x 5 meshes with labels, 36 tiles, 36 pieces; {measured} frames each at {viewport.Width}x{viewport.Height}; shader {resources.Lit.Version}; {renderer.MeshesDrawn} meshes a frame in {renderer.MeshDrawCalls} draw calls ({(resources.Instanced is null ? "one per mesh" : "instanced")})");
            Console.WriteLine($"render: the game's path (engine + renderer{(resources.Instanced is null ? "" : ", instanced")}) {BenchUtil.F(engineFrame)} ms a frame against the plain per-mesh Raylib loop's {BenchUtil.F(rawFrame)} ms: ratio {BenchUtil.F(engineFrame / rawFrame)}; {BenchUtil.Load()}, driver {SoftwareRaster.RendererName()}");
            Console.WriteLine($"render: the engine's own overhead, one mesh at a time on both sides: {BenchUtil.F(perMeshFrame)} ms against {BenchUtil.F(rawFrame)} ms: {BenchUtil.F(perMeshFrame / rawFrame)}");
            double engineCpuFrame = engineCpu / measured, rawCpuFrame = rawCpu / measured;
            Console.WriteLine($"render: the drawing thread's processor time (waits for the driver's workers left out), the game's path {BenchUtil.F(engineCpuFrame)} ms a frame against the plain loop's {BenchUtil.F(rawCpuFrame)} ms");
            // The line for scripts to read, in the key=value form Program describes. Ratio and
            // overhead are engine time over raw time, so 3 ms against 2 ms prints 1.5 and a value
            // below 1 means the engine side was faster. The allocated bytes are the mean per frame
            // of the game's path.
            Console.WriteLine($"render: n={n} engine_ms={BenchUtil.F(engineFrame)} raw_ms={BenchUtil.F(rawFrame)} ratio={BenchUtil.F(engineFrame / rawFrame)} engine_per_mesh_ms={BenchUtil.F(perMeshFrame)} overhead={BenchUtil.F(perMeshFrame / rawFrame)} engine_cpu_ms={BenchUtil.F(engineCpuFrame)} raw_cpu_ms={BenchUtil.F(rawCpuFrame)} alloc_bytes={BenchUtil.F((double)engineAlloc / measured, 0)}");
        }
        finally
        {
            // The renderer and the application are declared with using inside the try block, so
            // they are disposed before this point. The resources must go before CloseWindow, which
            // takes the graphics context with it.
            resources.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Centres the six by six board on the origin with tiles one unit apart: index 0 lies at -2.5
    /// and index 5 at 2.5.
    /// </summary>
    private static Vector3 TileAt(int row, int column) => new(column - 2.5f, 0, row - 2.5f);

    /// <summary>
    /// Rows of ten, 1.2 apart from x = -5.4 to 5.4, each row 0.8 further along z from 4. Figure 23
    /// is column 3 of row 2 and stands at (-1.8, 0, 5.6).
    /// </summary>
    private static Vector3 FigureHome(int i)
    {
        const int across = 10;
        return new Vector3(-5.4f + (i % across) * 1.2f, 0, 4f + (i / across) * 0.8f);
    }

    /// <summary>
    /// Spreads the labels over 10 to 999, so each has two or three digits: figure 0 gets 10, and
    /// figure 27 gets 999 % 990 + 10 = 19. As 37 and 990 share no factor, the first 990 labels all
    /// differ.
    /// </summary>
    private static string LabelOf(int i) => (i * 37 % 990 + 10).ToString(CultureInfo.InvariantCulture);

    private static Camera BuildScene(int n)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 14f, -11f);
        cameraObject.transform.rotation = MathEx.Euler(52f, 0f, 0f);
        // Draw paints its background rectangle in this same colour, written out there again.
        var camera = cameraObject.AddComponent<Camera>(c => c.backgroundColor = EngineColor.FromHex("#8FD0F0"));

        // One material shared by the 36 tiles, while each piece and each figure part below gets a
        // material object of its own.
        var stone = new EngineMaterial("Stone", EngineColor.FromHex("#C9C4BA"));
        for (int row = 0; row < 6; row++)
        {
            for (int column = 0; column < 6; column++)
            {
                // Row-major index from 0 to 35, numbered the same way in RawScene so that both
                // sides give a square the same piece: row 2, column 3 is 15 and takes table entry
                // 0.
                int k = row * 6 + column;
                var tile = new GameObject($"Tile {k}");
                tile.transform.position = TileAt(row, column) + new Vector3(0, -0.1f, 0);
                tile.transform.localScale = new Vector3(0.95f, 0.2f, 0.95f);
                tile.AddComponent<MeshRenderer>(r => r.sharedMaterial = stone);

                var piece = new GameObject($"Piece {k}");
                piece.transform.position = TileAt(row, column) + new Vector3(0, 0.4f, 0);
                piece.transform.localScale = PieceScales[k % 5];
                piece.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = PieceMeshes[k % 5];
                    r.material = new EngineMaterial("Piece", PieceColors[k % 5]);
                    r.castShadow = true;
                });
            }
        }

        for (int i = 0; i < n; i++)
        {
            var figure = new GameObject($"Enemy {i}");
            figure.transform.position = FigureHome(i);
            // A for loop has one variable for all its turns, so the callbacks capture this copy;
            // each figure keeps its own number whenever they run.
            int index = i;
            figure.AddComponent<Bob>(b =>
            {
                b.home = FigureHome(index);
                b.phase = index * 0.7f;
            });
            figure.AddComponent<TextLabel>(l =>
            {
                l.text = LabelOf(index);
                // Height of the label's centre above the feet; Draw adds the same 1.45 when it
                // projects the label.
                l.offset = new Vector3(0, 1.45f, 0);
            });
            for (int p = 0; p < Parts.Length; p++)
            {
                var part = Parts[p];
                var go = new GameObject($"Part {p}", figure.transform);
                go.transform.localPosition = part.Position;
                go.transform.localRotation = MathEx.Euler(0, 0, part.Roll);
                go.transform.localScale = part.Scale;
                go.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = part.Mesh;
                    r.material = new EngineMaterial("Figure", part.Color);
                    // Only the body, part 0, casts a shadow, which matches the single dot per
                    // figure in Draw. The callback captures the loop's own p, so it must run
                    // before the loop moves on.
                    r.castShadow = p == 0;
                });
            }
        }
        return camera;
    }

    /// <summary>The same picture without the engine: meshes, matrices and labels by hand.</summary>
    private sealed class RawScene
    {
        private readonly int n;
        private readonly GameViewport viewport;
        private readonly Font font;
        /// <summary>
        /// Null when the fonts offer no outline of the wanted width; Draw then stamps the dark text
        /// eight times instead.
        /// </summary>
        private readonly FontOutline? outlineField;
        private readonly LitShader lit;
        /// <summary>
        /// Flat array with five entries per figure: part p of figure i is at i * 5 + p. Figures
        /// need separate entries because the level of detail depends on distance.
        /// </summary>
        private readonly Raylib_cs.Mesh[] partMeshes;
        private readonly Matrix4x4[] partLocal = new Matrix4x4[5];
        private readonly Raylib_cs.Color[] partColors = new Raylib_cs.Color[5];
        private readonly Raylib_cs.Mesh tileMesh;
        private readonly Texture2D dotTexture;
        /// <summary>
        /// The dot's rectangle in texture coordinates: left, top, right, bottom.
        /// </summary>
        private readonly Vector4 dotUv;
        private readonly Raylib_cs.Mesh[] pieceMeshes = new Raylib_cs.Mesh[36];
        private readonly Matrix4x4[] tileModels = new Matrix4x4[36];
        private readonly Matrix4x4[] pieceModels = new Matrix4x4[36];
        /// <summary>
        /// X, Y and Z are the dot's centre in the game's space and W its diameter. The pieces stand
        /// still, so these are worked out once.
        /// </summary>
        private readonly Vector4[] pieceShadows = new Vector4[36];
        private readonly Raylib_cs.Color[] pieceColors = new Raylib_cs.Color[36];
        private readonly string[] labels;
        private readonly Vector2[] labelSizes;
        private readonly Matrix4x4 view, projection, worldToClip;
        /// <summary>
        /// Mirrors z between the game's space and Raylib's. System.Numerics applies the left matrix
        /// first, so Flip * model * Flip takes a vertex into game space, places it and brings it
        /// back; a translation of z = 4 becomes -4. Two mirrorings cancel, so triangle winding, and
        /// with it backface culling, is unaffected.
        /// </summary>
        private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);
        /// <summary>
        /// Eight directions of about unit length; the diagonals use 0.7071 so that their copies lie
        /// as far out as the straight ones.
        /// </summary>
        private static readonly Vector2[] Outline =
        [
            new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
            new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
        ];

        public RawScene(int n, Camera camera, GameViewport viewport, GameFonts fonts, SpriteSheet sprites, LitShader lit, MeshLibrary meshes)
        {
            dotTexture = sprites.Texture;
            sprites.TryGetSource("dot", out var dot);
            // Pixel edges divided by the sheet's size: a 64-pixel sprite starting at x = 64 in a
            // sheet 256 wide spans 0.25 to 0.5.
            dotUv = new Vector4(dot.X / dotTexture.Width, dot.Y / dotTexture.Height, (dot.X + dot.Width) / dotTexture.Width, (dot.Y + dot.Height) / dotTexture.Height);
            this.n = n;
            this.viewport = viewport;
            font = fonts.Bold;
            // The same outline field the renderer outlines labels with, when the system font has one.
            outlineField = fonts.HasOutline(true, 4f / 44f) ? fonts.Outline : null;
            this.lit = lit;
            // The camera's numbers, read once: from here on nothing of the engine runs.
            view = RenderMatrices.RaylibView(camera);
            projection = RenderMatrices.Projection(camera);
            // World to view to clip, in row-vector order. Labels are projected with this matrix
            // from game-space points, so they need no Flip.
            worldToClip = camera.worldToCameraMatrix * camera.projectionMatrix;
            tileMesh = meshes.Get(PrimitiveType.Box);
            for (int p = 0; p < 5; p++)
            {
                var part = Parts[p];
                // Scale, then roll, then move, so the roll turns the part about its own centre.
                // Roll is in degrees with its sign reversed: the hammer's 20 becomes about -0.349
                // radians.
                partLocal[p] = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateRotationZ(-part.Roll * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(part.Position);
                partColors[p] = TextDrawer.ToRaylib(part.Color);
            }
            // Each part's level of detail, chosen once from where it stands (the bob is too small to change it).
            partMeshes = new Raylib_cs.Mesh[n * 5];
            var eye = camera.transform.position;
            var forward = camera.transform.forward;
            // Pixels covered by one unit at depth 1. With a height of 960 and an M22 of 1.732 that
            // is about 831, so a head of scale 0.42 at depth 14 comes to about 25 pixels.
            float pixelsPerUnit = viewport.Height * 0.5f * projection.M22;
            for (int i = 0; i < n; i++)
            {
                for (int p = 0; p < 5; p++)
                {
                    var kind = Parts[p].Mesh.primitive;
                    var position = FigureHome(i) + Parts[p].Position;
                    // The part's largest scale stands for its size, and the dot product gives
                    // depth along the view direction, which is what perspective divides by, and
                    // not straight-line distance.
                    float pixels = MathF.Max(Parts[p].Scale.X, MathF.Max(Parts[p].Scale.Y, Parts[p].Scale.Z)) * pixelsPerUnit
                        / Vector3.Dot(position - eye, forward);
                    // Only spheres and capsules are asked for at a chosen detail; other shapes use
                    // level 0.
                    int detail = kind is PrimitiveType.Sphere or PrimitiveType.Capsule ? MeshLibrary.DetailFor(pixels) : 0;
                    partMeshes[i * 5 + p] = meshes.Get(kind, Parts[p].Mesh.sides, detail);
                }
            }
            for (int row = 0; row < 6; row++)
            {
                for (int column = 0; column < 6; column++)
                {
                    int k = row * 6 + column;
                    tileModels[k] = Flip * Matrix4x4.CreateScale(0.95f, 0.2f, 0.95f)
                        * Matrix4x4.CreateTranslation(TileAt(row, column) + new Vector3(0, -0.1f, 0)) * Flip;
                    // Kept in game space without Flip, because ShadowUnder expects that; the
                    // drawing matrix is derived from it on the next line.
                    var piece = Matrix4x4.CreateScale(PieceScales[k % 5]) * Matrix4x4.CreateTranslation(TileAt(row, column) + new Vector3(0, 0.4f, 0));
                    pieceModels[k] = Flip * piece * Flip;
                    pieceShadows[k] = ShadowUnder(PieceMeshes[k % 5], piece);
                    pieceMeshes[k] = meshes.Get(PieceMeshes[k % 5].primitive, PieceMeshes[k % 5].sides);
                    pieceColors[k] = TextDrawer.ToRaylib(PieceColors[k % 5]);
                }
            }
            labels = new string[n];
            labelSizes = new Vector2[n];
            // Text is 44 units high on a layout 1080 wide, so 22 pixels at a width of 540. Draw
            // repeats this formula, and the two must agree or the measured sizes no longer centre
            // the labels.
            float size = 44f * viewport.Width / 1080f;
            for (int i = 0; i < n; i++)
            {
                labels[i] = LabelOf(i);
                labelSizes[i] = Raylib.MeasureTextEx(font, labels[i], size, 0);
            }
        }

        /// <summary>Where a shadow dot lies (game world) and its diameter.</summary>
        private static Vector4 ShadowUnder(EngineMesh mesh, Matrix4x4 model)
        {
            // The box is taken after the model matrix is applied, so scale and position are
            // already in it. The dot is 1.15 times the wider horizontal side, 0.805 for a mesh 0.7
            // across, and lies 0.012 above the mesh's lowest point.
            var bounds = Bounds.Transform(mesh.localExtents, model);
            float d = MathF.Max(bounds.size.X, bounds.size.Z) * 1.15f;
            return new Vector4(bounds.center.X, bounds.min.Y + 0.012f, bounds.center.Z, d);
        }

        private void ShadowQuad(Vector4 at)
        {
            float r = at.W * 0.5f;
            // Raylib space: z flipped.
            float x = at.X, y = at.Y, z = -at.Z;
            // Flushes the batch if four more vertices would not fit; it has to come before Begin
            // so that a quad is not split.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(dotTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            // The last value is opacity: 77 of 255, about 30 percent.
            Rlgl.Color4ub(13, 18, 13, 77);
            Rlgl.Normal3f(0, 1, 0);
            // Rlgl attaches the current texture coordinate to the next vertex, so each TexCoord2f
            // must come before its Vertex3f. The corners run counter-clockwise seen from above.
            Rlgl.TexCoord2f(dotUv.X, dotUv.Y);
            Rlgl.Vertex3f(x - r, y, z - r);
            Rlgl.TexCoord2f(dotUv.X, dotUv.W);
            Rlgl.Vertex3f(x - r, y, z + r);
            Rlgl.TexCoord2f(dotUv.Z, dotUv.W);
            Rlgl.Vertex3f(x + r, y, z + r);
            Rlgl.TexCoord2f(dotUv.Z, dotUv.Y);
            Rlgl.Vertex3f(x + r, y, z - r);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        /// <summary>
        /// Solid meshes come first, then the see-through shadow dots, which need the solid depth
        /// already written, and last the labels in screen space after the 3D area is closed.
        /// </summary>
        public void Draw(float time)
        {
            Raylib.ClearBackground(SceneRenderer.BarColor);
            Raylib.DrawRectangle(0, 0, viewport.Width, viewport.Height, TextDrawer.ToRaylib(EngineColor.FromHex("#8FD0F0")));
            GameArea3D.Begin(viewport, view, projection);
            var stone = TextDrawer.ToRaylib(EngineColor.FromHex("#C9C4BA"));
            for (int k = 0; k < 36; k++)
            {
                lit.Draw(tileMesh, tileModels[k], stone);
                lit.Draw(pieceMeshes[k], pieceModels[k], pieceColors[k]);
            }
            for (int i = 0; i < n; i++)
            {
                // Rebuilt each frame from the same home, phase step and BobHeight that Bob uses. A
                // part goes through its own matrix first and then this one, so the whole figure
                // rises together.
                var feet = Matrix4x4.CreateTranslation(FigureHome(i) + new Vector3(0, BobHeight(time, i * 0.7f), 0));
                for (int p = 0; p < 5; p++)
                    lit.Draw(partMeshes[i * 5 + p], Flip * partLocal[p] * feet * Flip, partColors[p]);
            }
            // Rlgl holds quads back until a flush, while the state calls below act at once, so
            // whatever is pending must be drawn before the state changes.
            Rlgl.DrawRenderBatchActive();
            // Dots are still tested against the solid meshes but write no depth, so overlapping
            // dots do not cut pieces out of one another.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            for (int k = 0; k < 36; k++)
                ShadowQuad(pieceShadows[k]);
            for (int i = 0; i < n; i++)
            {
                var feet = Matrix4x4.CreateTranslation(FigureHome(i) + new Vector3(0, BobHeight(time, i * 0.7f), 0));
                ShadowQuad(ShadowUnder(Parts[0].Mesh, Matrix4x4.CreateScale(Parts[0].Scale) * Matrix4x4.CreateTranslation(Parts[0].Position) * feet));
            }
            // Draws the dots while depth writing is still off; restoring the state first would
            // apply it to quads still waiting in the batch.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            GameArea3D.End();

            float size = 44f * viewport.Width / 1080f;
            float outline = 4f * viewport.Width / 1080f;
            var dark = new Raylib_cs.Color(26, 26, 31, 255);
            // Pass 0 draws all the outlines and pass 1 all the white text, so a neighbour's dark
            // outline cannot cover a label's digits.
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < n; i++)
                {
                    var head = FigureHome(i) + new Vector3(0, BobHeight(time, i * 0.7f) + 1.45f, 0);
                    var clip = Vector4.Transform(new Vector4(head, 1), worldToClip);
                    // A point at or behind the camera plane has W of zero or less; dividing by it
                    // would fail or mirror the label onto the screen.
                    if (clip.W <= 0)
                        continue;
                    // Maps -1 to 1 onto pixels and turns y over, since the screen counts
                    // downwards: (0, 0.5) on a 540 by 960 viewport becomes (270, 240).
                    var at = new Vector2((clip.X / clip.W + 1) * 0.5f * viewport.Width, (1 - (clip.Y / clip.W + 1) * 0.5f) * viewport.Height);
                    var corner = at - labelSizes[i] / 2;
                    if (pass == 1)
                        Raylib.DrawTextEx(font, labels[i], corner, size, 0, Raylib_cs.Color.White);
                    else if (outlineField is not null)
                        DrawOutline(outlineField, labels[i], corner, size, dark);
                    else
                    {
                        foreach (var offset in Outline)
                            Raylib.DrawTextEx(font, labels[i], corner + offset * outline, size, 0, dark);
                    }
                }
                outlineField?.End();
            }
        }

        /// <summary>A label's outline from the field, glyph by glyph where Raylib's text drawing puts each glyph.</summary>
        private unsafe void DrawOutline(FontOutline field, string label, Vector2 corner, float size, Raylib_cs.Color color)
        {
            field.Begin();
            // Glyph measures are stored at the font's base size, so the advance is scaled to the
            // drawn size; x is the pen position from the label's left edge.
            float scale = size / font.BaseSize, x = 0;
            foreach (char c in label)
            {
                int index = Raylib.GetGlyphIndex(font, c);
                field.DrawGlyph(index, corner + new Vector2(x, 0), size, 4f / 44f, color);
                // A glyph with no advance of its own moves the pen by its rectangle's width. No
                // spacing is added, in step with the 0 passed to DrawTextEx and MeasureTextEx;
                // otherwise outline and text would drift apart along the label.
                x += (font.Glyphs[index].AdvanceX == 0 ? font.Recs[index].Width : font.Glyphs[index].AdvanceX) * scale;
            }
        }
    }
}
