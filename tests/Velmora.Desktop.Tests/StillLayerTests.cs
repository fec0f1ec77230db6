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
/// The still scenery kept in its cached layer on a software driver: what moves behind a still
/// prop stays hidden, what moves in front shows, and a moved prop or camera never leaves a stale
/// picture behind. Each case rests long enough for the wall to join the layer first. A small
/// still post beside the wall stays in the layer: a change of the wall alone paints its part of
/// the layer again and must leave the post's pixels as they were; the post hidden paints its own
/// part, off the window's middle, where the still ledge behind it must show.
/// </summary>
[Collection("App")]
public sealed class StillLayerTests
{
    public enum Change
    {
        Nothing,
        WallMoves,
        WallHides,
        WallRecoloured,
        PostHides,
        CameraMoves,
    }

    private static Transform Add(string name, Engine.Rendering.Mesh mesh, Vector3 position, float size, EngineColor color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = new Vector3(size);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = new EngineMaterial(name, color, unlit: true);
        });
        return go.transform;
    }

    [WindowTheory]
    [InlineData(Change.Nothing)]
    [InlineData(Change.WallMoves)]
    [InlineData(Change.WallHides)]
    [InlineData(Change.WallRecoloured)]
    [InlineData(Change.PostHides)]
    [InlineData(Change.CameraMoves)]
    public void What_moves_is_drawn_against_the_still_layer_and_a_change_repaints_it(Change change)
    {
        TestWindow.Open(450, 800, "still layer test");
        try
        {
            var viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            using var resources = new RenderResources();
            using var renderer = resources.CreateRenderer();
            using var host = new HeadlessHost(viewport.Width, viewport.Height);
            Camera main = null!;
            Transform wall = null!, behind = null!, front = null!, post = null!;
            host.Build(() =>
            {
                var rig = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
                rig.transform.position = new Vector3(0, 0, -10);
                main = rig.AddComponent<Camera>(c => c.backgroundColor = EngineColor.black);
                // A still green wall, a red ball walking behind it and a blue one walking in front.
                wall = Add("Wall", Engine.Rendering.Mesh.Box, new Vector3(0, 0, 0), 4, new EngineColor(0, 1, 0, 1));
                behind = Add("Behind", Engine.Rendering.Mesh.Sphere, new Vector3(-1, -1, 5), 1, new EngineColor(1, 0, 0, 1));
                front = Add("Front", Engine.Rendering.Mesh.Sphere, new Vector3(1, 1, -3), 0.5f, new EngineColor(0, 0, 1, 1));
                post = Add("Post", Engine.Rendering.Mesh.Box, new Vector3(-2.6f, 3.5f, 0), 0.8f, new EngineColor(0, 1, 1, 1));
                // A still orange ledge behind the post (further off the middle, as the view widens), reaching past it on every side.
                Add("Ledge", Engine.Rendering.Mesh.Box, new Vector3(-3.38f, 4.55f, 3), 1.6f, new EngineColor(1, 0.5f, 0, 1));
            });

            var image = default(Raylib_cs.Image);
            bool loaded = false;
            void Frame(int i)
            {
                behind.position = new Vector3(-1 + i * 0.01f, -1, 5);
                front.position = new Vector3(1 - i * 0.01f, 1, -3);
                host.Step();
                Raylib.BeginDrawing();
                renderer.Draw(viewport);
                Rlgl.DrawRenderBatchActive();
                if (loaded)
                    Raylib.UnloadImage(image);
                image = Raylib.LoadImageFromScreen();
                loaded = true;
                Raylib.EndDrawing();
            }

            int frame = 0;
            for (; frame < GroundCache.RestFrames + GroundCache.JoinInterval + 2; frame++)
                Frame(frame);
            var layer = renderer.StillLayer;
            if (layer is { Usable: true })
                Assert.True(layer.IsCached(wall.GetComponent<MeshRenderer>()!), "the resting wall is not in the still layer");
            int parts = layer?.PartPaints ?? 0;
            switch (change)
            {
                case Change.WallMoves:
                    wall.position = new Vector3(0, 20, 0);
                    break;
                case Change.WallHides:
                    wall.GetComponent<MeshRenderer>()!.enabled = false;
                    break;
                case Change.WallRecoloured:
                    wall.GetComponent<MeshRenderer>()!.sharedMaterial.color = new EngineColor(1, 1, 0, 1);
                    break;
                case Change.PostHides:
                    post.GetComponent<MeshRenderer>()!.enabled = false;
                    break;
                case Change.CameraMoves:
                    main.transform.position = new Vector3(0, -20, -10);
                    break;
            }
            // A mesh's change shows on the frame that sees it. A moved camera draws straight into the window,
            // and on the next frame, still again, it paints the layer anew.
            Frame(frame++);
            if (change == Change.CameraMoves)
                Frame(frame++);
            try
            {
                Raylib_cs.Color At(Vector3 world)
                {
                    var s = main.WorldToScreenPoint(world);
                    var w = viewport.GameToWindow(new Vector2(s.X, s.Y));
                    return Raylib.GetImageColor(image, (int)w.X, (int)w.Y);
                }

                Raylib_cs.Color OnScreen(float x, float y)
                {
                    var w = viewport.GameToWindow(new Vector2(viewport.Width * x, viewport.Height * y));
                    return Raylib.GetImageColor(image, (int)w.X, (int)w.Y);
                }

                var ball = At(behind.position);
                // A point of the wall's face; after the camera's move, the screen point where it stood.
                var face = change == Change.CameraMoves ? OnScreen(0.6f, 0.6f) : At(new Vector3(1.5f, -1.5f, -2));
                if (change is Change.WallMoves or Change.WallHides or Change.CameraMoves)
                {
                    Assert.True(face.G < 60, $"where the wall stood shows {face.R},{face.G},{face.B}");
                    if (change != Change.CameraMoves)
                        Assert.True(ball.R > 200 && ball.G < 60, $"the ball behind the gone wall shows {ball.R},{ball.G},{ball.B}");
                }
                else
                {
                    int red = change == Change.WallRecoloured ? 255 : 0;
                    Assert.True(Math.Abs(face.R - red) < 40 && face.G > 200 && face.B < 60, $"the wall shows {face.R},{face.G},{face.B}");
                    Assert.True(ball.G > 200 && ball.B < 60, $"the ball behind the wall shows through: {ball.R},{ball.G},{ball.B}");
                }
                if (change != Change.CameraMoves)
                {
                    var blue = At(front.position);
                    Assert.True(blue.B > 200 && blue.R < 60, $"the ball in front shows {blue.R},{blue.G},{blue.B}");
                    var cyan = At(post.position - new Vector3(0, 0, 0.4f));
                    if (change == Change.PostHides)
                        Assert.True(cyan.R > 200 && cyan.G is > 100 and < 160 && cyan.B < 60, $"the ledge behind the hidden post shows {cyan.R},{cyan.G},{cyan.B}");
                    else
                        Assert.True(cyan.G > 200 && cyan.B > 200 && cyan.R < 60, $"the still post shows {cyan.R},{cyan.G},{cyan.B}");
                }
                // Hidden or recoloured in place, the wall's own part is painted, not the whole layer.
                if (change is Change.WallHides or Change.WallRecoloured or Change.PostHides && layer is { Usable: true })
                    Assert.True(layer.PartPaints > parts, "a still mesh's change painted the whole layer again");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
