/*
 * Renders small scenes into a real window and judges the result by the pixels read back through
 * FrameCapture. The first test draws one unmoving scene with two renderers, one with instancing
 * and one without, and compares the shading. The second keeps a single renderer through many
 * frames, changes one shape, and probes chosen world points for its colour. In both, a
 * HeadlessHost builds and steps the scene, and the viewport's size is given to the host so that
 * camera and picture agree. Renderers, resources and host live inside the try block, so they are
 * disposed before the finally block closes the window.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using EngineColor = Velmora.Engine.Color;
using EngineMaterial = Velmora.Engine.Rendering.Material;
using Transform = Velmora.Engine.Transform;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Shapes drawn many to a call: each copy is lit as a shape drawn alone is, whatever its turn,
/// stretch or mirroring, and a shape that changes between frames is drawn as it stands now.
/// </summary>
[Collection("App")]
public sealed class InstancedDrawTests
{
    /// <summary>
    /// Each value gives the shapes a different world matrix or material. Plain,
    /// UnderTurnedScaledParent and Glowing have no case in the switch below, so their shapes keep
    /// the default local rotation and the even scale of 1.6.
    /// </summary>
    public enum Pose
    {
        Plain,
        Turned,
        Stretched,
        Mirrored,
        UnderTurnedScaledParent,
        Glowing,
    }

    [WindowTheory]
    [InlineData(Pose.Plain)]
    [InlineData(Pose.Turned)]
    [InlineData(Pose.Stretched)]
    [InlineData(Pose.Mirrored)]
    [InlineData(Pose.UnderTurnedScaledParent)]
    [InlineData(Pose.Glowing)]
    public void A_copy_drawn_with_others_is_lit_as_the_same_shape_drawn_alone(Pose pose)
    {
        TestWindow.Open(450, 800, "instanced test");
        try
        {
            var viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            using var resources = new RenderResources();
            // Without instancing support there is no second way of drawing to compare, so the test
            // ends here and passes.
            if (resources.Instanced is null)
                return;
            // The still layer is off in both renderers, leaving instancing as the only setting
            // that differs. Both share the same resources, which are declared first and therefore
            // disposed last.
            using var many = resources.CreateRenderer(stillLayer: false);
            using var alone = resources.CreateRenderer(instanced: false, stillLayer: false);
            using var host = new HeadlessHost(viewport.Width, viewport.Height);
            Camera main = null!;
            host.Build(() =>
            {
                var rig = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
                rig.transform.position = new Vector3(0, 2, -8);
                rig.transform.rotation = MathEx.Euler(14, 0, 0);
                main = rig.AddComponent<Camera>(c => c.backgroundColor = EngineColor.black);
                var holder = new GameObject("Holder");
                if (pose == Pose.UnderTurnedScaledParent)
                {
                    // The turn and the uneven scale sit on the parent only, so a copy is lit
                    // correctly only if its full world matrix is used, not just its local values.
                    holder.transform.rotation = MathEx.Euler(30, 50, 0);
                    holder.transform.localScale = new Vector3(1.5f, 0.8f, 1.2f);
                }
                // Two spheres and a box side by side, so each batch holds more than one copy.
                for (int i = 0; i < 3; i++)
                {
                    var go = new GameObject("Shape " + i, holder.transform);
                    // The shapes stand at x -2.2, 0 and 2.2 in the holder's space; the middle one
                    // is the box.
                    go.transform.localPosition = new Vector3(-2.2f + i * 2.2f, 0, 0);
                    go.transform.localScale = new Vector3(1.6f);
                    switch (pose)
                    {
                        case Pose.Turned:
                            go.transform.localRotation = MathEx.Euler(35, 60, 20);
                            break;
                        case Pose.Stretched:
                            // Under uneven scale, normals turned by the plain world matrix no
                            // longer stand at right angles to the surface, which would show as
                            // wrong shading.
                            go.transform.localScale = new Vector3(1.8f, 0.7f, 1.3f);
                            go.transform.localRotation = MathEx.Euler(0, 40, 25);
                            break;
                        case Pose.Mirrored:
                            // One negative axis makes the matrix's determinant negative, which
                            // reverses the winding of the triangles. Culling and normals must both
                            // allow for that.
                            go.transform.localScale = new Vector3(-1.6f, 1.6f, 1.6f);
                            go.transform.localRotation = MathEx.Euler(20, 30, 0);
                            break;
                    }
                    go.AddComponent<MeshRenderer>(r =>
                    {
                        r.mesh = i == 1 ? Engine.Rendering.Mesh.Box : Engine.Rendering.Mesh.Sphere;
                        // Each shape gets a material object of its own with equal values, so
                        // setting the emission below affects that shape alone.
                        r.material = new EngineMaterial("Shape", new EngineColor(0.9f, 0.6f, 0.3f, 1));
                        if (pose == Pose.Glowing)
                            r.material.emission = new EngineColor(0.1f, 0f, 0.25f, 1);
                    });
                }
            });
            // The scene is stepped once and then drawn twice, so both pictures show the same
            // moment and a difference can only come from the drawing.
            host.Step();

            var drawnAlone = FrameCapture.Draw(alone, viewport, out int width);
            var drawnMany = FrameCapture.Draw(many, viewport, out _);
            int lit = 0, worst = 0;
            string where = "";
            // Every fourth pixel of the window: the shapes' lit faces, edges left out.
            for (int y = 2; y < drawnAlone.Length / width - 2; y += 4)
            {
                // Starting at 2 and stopping 2 short leaves room for the neighbours that Solid
                // reads on each side.
                for (int x = 2; x < width - 2; x += 4)
                {
                    // A pixel counts only if it lies inside a shape in both pictures, so small
                    // differences along the outlines are ignored.
                    if (!Solid(drawnAlone, width, x, y) || !Solid(drawnMany, width, x, y))
                        continue;
                    var a = drawnAlone[y * width + x];
                    var b = drawnMany[y * width + x];
                    // The largest gap among the three channels: (200, 100, 50) against (198, 103,
                    // 50) gives 3, which still passes.
                    int difference = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    lit++;
                    if (difference > worst)
                    {
                        worst = difference;
                        where = $"({x}, {y}): {b.R},{b.G},{b.B} instead of {a.R},{a.G},{a.B}";
                    }
                }
            }
            // Without this floor, two black pictures would pass with a worst difference of 0.
            Assert.True(lit > 200, $"only {lit} sampled pixels show the shapes");
            // A difference of up to 3 steps out of 255 is allowed for rounding between the two
            // ways of drawing.
            Assert.True(worst <= 3, $"a copy drawn with others is shaded differently at {where}");
        }
        finally
        {
            // Runs after the using variables of the try block are disposed, so graphics resources
            // are released while the window's context still exists. It also runs when an assertion
            // fails, so the next test can open its own window.
            Raylib.CloseWindow();
        }
    }

    /// <summary>True where the pixel and its eight neighbours all show a shape (not the black background).</summary>
    private static bool Solid(Raylib_cs.Color[] pixels, int width, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                var c = pixels[(y + dy) * width + x + dx];
                // The channels are summed, so a very dark pixel such as (9, 10, 10), with 29,
                // counts as background.
                if (c.R + c.G + c.B < 30)
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Each value is one way for a shape's picture to go out of date. ParentMoved matters because
    /// the shape's own transform is not touched at all, so a check of local values alone would miss
    /// it.
    /// </summary>
    public enum Change
    {
        Moved,
        ParentMoved,
        Reparented,
        Rescaled,
        Remeshed,
        Hidden,
    }

    [WindowTheory]
    [InlineData(Change.Moved)]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.Rescaled)]
    [InlineData(Change.Remeshed)]
    [InlineData(Change.Hidden)]
    public void A_shape_changed_between_frames_is_drawn_as_it_stands_now(Change change)
    {
        TestWindow.Open(450, 800, "instanced test");
        try
        {
            var viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            using var resources = new RenderResources();
            using var renderer = resources.CreateRenderer();
            using var host = new HeadlessHost(viewport.Width, viewport.Height);
            Camera main = null!;
            Transform shape = null!, holder = null!, other = null!;
            host.Build(() =>
            {
                var rig = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
                rig.transform.position = new Vector3(0, 0, -10);
                main = rig.AddComponent<Camera>(c => c.backgroundColor = EngineColor.black);
                holder = new GameObject("Holder").transform;
                // The shape sits at local zero under this holder, so it starts at world (-2, 0,
                // 0), the first point probed below.
                holder.position = new Vector3(-2, 0, 0);
                other = new GameObject("Other").transform;
                other.position = new Vector3(2, 3, 0);
                var go = new GameObject("Shape", holder);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localScale = new Vector3(2f);
                go.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = Engine.Rendering.Mesh.Box;
                    // Unlit pure green keeps the colour free of light and angle, so Green can use
                    // fixed limits. The other box is pure blue and cannot be mistaken for it.
                    r.material = new EngineMaterial("Shape", new EngineColor(0, 1, 0, 1), unlit: true);
                });
                shape = go.transform;
                // A second box on the same batch, far from where the shape goes.
                var still = new GameObject("Still");
                still.transform.position = new Vector3(0, -3.5f, 0);
                still.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = Engine.Rendering.Mesh.Box;
                    r.material = new EngineMaterial("Still", new EngineColor(0, 0, 1, 1), unlit: true);
                });
            });

            Raylib_cs.Color[] pixels = [];
            int width = 0;
            // Steps before drawing, so a change made between two calls goes through an engine step
            // before it is judged. Each call replaces the pixels that At reads.
            void Frame()
            {
                host.Step();
                pixels = FrameCapture.Draw(renderer, viewport, out width);
            }

            // Finds the pixel that shows a world point: the camera gives game pixels from the
            // bottom left, the viewport turns them into window pixels from the top left, and those
            // index the row-by-row array. Call it only after Frame has filled the pixels.
            Raylib_cs.Color At(Vector3 world)
            {
                var s = main.WorldToScreenPoint(world);
                var w = viewport.GameToWindow(new Vector2(s.X, s.Y));
                return pixels[(int)w.Y * width + (int)w.X];
            }

            static bool Green(Raylib_cs.Color c) => c.G > 200 && c.R < 60 && c.B < 60;

            // Long enough for anything kept between frames to settle (the still layer's rest too).
            for (int i = 0; i < GroundCache.RestFrames + GroundCache.JoinInterval + 2; i++)
                Frame();
            Assert.True(Green(At(new Vector3(-2, 0, 0))), "the shape is not where it starts");
            // This point must be green beforehand, or the Rescaled and Remeshed cases, which
            // expect it to empty, would prove nothing.
            Assert.True(Green(At(new Vector3(-2.8f, 0.8f, 0))), "the box's corner is not drawn");

            // Where the shape must show after the change, and where it must have gone from.
            Vector3 now, gone;
            switch (change)
            {
                case Change.Moved:
                    // Local x 4 under the holder at -2 gives world x 2.
                    shape.localPosition = new Vector3(4, 0, 0);
                    (now, gone) = (new Vector3(2, 0, 0), new Vector3(-2, 0, 0));
                    break;
                case Change.ParentMoved:
                    holder.position = new Vector3(2, -1, 0);
                    (now, gone) = (new Vector3(2, -1, 0), new Vector3(-2, 0, 0));
                    break;
                case Change.Reparented:
                    // Passing false keeps the local position of zero instead of the world
                    // position, so the shape jumps to the new parent at (2, 3, 0).
                    shape.SetParent(other, false);
                    (now, gone) = (new Vector3(2, 3, 0), new Vector3(-2, 0, 0));
                    break;
                case Change.Rescaled:
                    // The centre stays covered while the shape shrinks to a quarter of its width,
                    // so the corner point is what must empty.
                    shape.localScale = new Vector3(0.5f);
                    (now, gone) = (new Vector3(-2, 0, 0), new Vector3(-2.8f, 0.8f, 0));
                    break;
                case Change.Remeshed:
                    // A sphere as wide as the box leaves the box's corner empty.
                    shape.GetComponent<MeshRenderer>()!.mesh = Engine.Rendering.Mesh.Sphere;
                    (now, gone) = (new Vector3(-2, 0, 0), new Vector3(-2.8f, 0.8f, 0));
                    break;
                // Hidden: both points are the starting place, but only the one that must be empty
                // is checked, because the loop skips the other for this case.
                default:
                    shape.gameObject.SetActive(false);
                    (now, gone) = (new Vector3(-2, 0, 0), new Vector3(-2, 0, 0));
                    break;
            }
            // The first frame catches a change that is picked up late; the second catches an old
            // picture coming back once nothing changes any more.
            for (int i = 0; i < 2; i++)
            {
                Frame();
                if (change != Change.Hidden)
                    Assert.True(Green(At(now)), $"frame {i + 1} after the change: the shape is not where it stands now");
                var left = At(gone);
                Assert.False(Green(left), $"frame {i + 1} after the change: {left.R},{left.G},{left.B} still shows the shape where it was");
                // Moving or removing one copy must not drop or overwrite the data of the copy that
                // stayed put.
                var still = At(new Vector3(0, -3.5f, 0));
                Assert.True(still.B > 200 && still.G < 60, "the other box on the batch is lost");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
