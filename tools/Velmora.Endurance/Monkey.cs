using System.Globalization;
using System.Numerics;
using Velmora.Board;
using Velmora.Data;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Scene;

namespace Velmora.Endurance;

/// <summary>A game invariant broken at a frame of a monkey run.</summary>
public sealed class InvariantBrokenException(string message) : Exception(message);

/// <summary>
/// Random pointer input over the real game scene, headless, on the fixed frame step: presses on
/// the board's tiles and anywhere else, drags through neighbouring tiles and across the screen,
/// taps, releases outside the window and focus lost (and found again) mid-drag. After every frame
/// the invariants the long soak keeps hold: no destroyed enemy is listed as current; every 30
/// frames each piece stands on one tile at most and names that tile, the money is what the gains
/// path has paid, less what was spent, since the currencies were loaded, and the live objects stay bounded.
/// </summary>
public static class Monkey
{
    /// <summary>Live objects allowed above what the scene holds standing at its first frame: a full field of enemies, shots and effects.
    /// A leak grows past it; a scene with more screens is no leak.</summary>
    public const int MaxObjectsAboveStanding = 1000;

    /// <summary>What a run saw.</summary>
    public sealed record Result(int Frames, int Presses, int ReleasesOutside, int FocusLosses, int Kills, int LevelChanges, int PeakObjects, double MoneyPaid);

    /// <summary>Runs <paramref name="frames"/> frames; throws <see cref="InvariantBrokenException"/> at the first broken invariant.</summary>
    public static Result Run(int frames, int seed, DataLoader data)
    {
        var pointer = new RandomPointer(seed);
        using var host = new HeadlessHost(seed: (uint)seed, input: pointer);
        VelmoraScene.Register(host.App, data);
        VelmoraScene.Load(host.App);
        pointer.App = host.App;

        // Money in through the gains path, out through purchases (random taps do buy things).
        double paid = 0;
        void Gained(GainSource source, float amount) => paid += amount;
        void Spent(ConsumableType type, float amount)
        {
            if (type == ConsumableType.CleanMoney)
                paid -= amount;
        }

        Gains.OnGained.Add(Gained);
        ConsumableManager.OnConsume.Add(Spent);
        try
        {
            ConsumableManager? currencies = null;
            double baseline = 0;
            var owners = new Dictionary<Piece, Tile>();
            var peak = 0;
            var standing = 0;
            var levelChanges = 0;
            var lastLevel = -1;
            for (var frame = 1; frame <= frames; frame++)
            {
                host.Step();
                if (frame == 1)
                    standing = host.World.CountObjects();
                var spawner = EnemySpawn.Instance;
                if (spawner != null)
                {
                    foreach (var enemy in spawner.currentEnemys)
                    {
                        if (enemy == null || !enemy.IsAlive)
                            throw new InvariantBrokenException($"frame {frame}: a destroyed enemy is still listed among the current enemies");
                    }
                }

                if (frame % 30 != 0)
                    continue;

                if (Velmora.Core.LevelController.Instance is { } levels && levels.currentLevel != lastLevel)
                {
                    levelChanges += lastLevel < 0 ? 0 : 1;
                    lastLevel = levels.currentLevel;
                }

                if (GridManager.Instance?.gridCreator is { } creator)
                {
                    owners.Clear();
                    foreach (var tile in creator.tileList)
                    {
                        if (tile.tilePiece is not { IsAlive: true } piece)
                            continue;
                        if (!owners.TryAdd(piece, tile))
                            throw new InvariantBrokenException($"frame {frame}: {piece.name} stands on {owners[piece].name} and on {tile.name}");
                        if (piece.parentTile != tile)
                            throw new InvariantBrokenException($"frame {frame}: {piece.name} on {tile.name} names {piece.parentTile?.name ?? "no tile"} as its own");
                    }
                }

                // A reload of the scene loads the money from the save: the count starts again there.
                var now = ConsumableManager.Instance;
                if (now != currencies)
                {
                    currencies = now;
                    baseline = (now?.money.value ?? 0) - paid;
                }

                if (now != null && Math.Abs(now.money.value - (baseline + paid)) > 1e-3 * Math.Max(1, Math.Abs(paid)))
                {
                    throw new InvariantBrokenException(string.Create(CultureInfo.InvariantCulture,
                        $"frame {frame}: the money is {now.money.value}, but the gains path paid {paid} (less what was spent) since it was {baseline}"));
                }

                var objects = host.World.CountObjects();
                peak = Math.Max(peak, objects);
                if (objects - standing >= MaxObjectsAboveStanding)
                    throw new InvariantBrokenException($"frame {frame}: {objects} live objects, {standing} when the scene stood");
            }

            var kills = Velmora.Core.DataManager.Instance?.Player_Data.totalEnemiesKilled ?? 0;
            return new Result(frames, pointer.Presses, pointer.ReleasesOutside, pointer.FocusLosses, kills, levelChanges, peak, paid);
        }
        finally
        {
            Gains.OnGained.Remove(Gained);
            ConsumableManager.OnConsume.Remove(Spent);
        }
    }

    /// <summary>
    /// The monkey's pointer: each gesture is a few frames long and chosen at random, most of them
    /// over the board so chains are drawn, fired and broken off.
    /// </summary>
    private sealed class RandomPointer(int seed) : IInputSource
    {
        private readonly Random random = new(seed);
        private readonly Queue<(bool Down, Vector2 At, int LoseFocusFor)> steps = new();
        private int unfocusedFrames;
        private Vector2 position;
        private bool down;

        public Application? App { get; set; }

        public int Presses { get; private set; }

        public int ReleasesOutside { get; private set; }

        public int FocusLosses { get; private set; }

        public void Sample(InputState state)
        {
            state.BeginFrame();
            if (unfocusedFrames > 0 && --unfocusedFrames == 0)
                App?.SendFocus(true);
            if (steps.Count == 0)
                Plan();
            var (nextDown, at, loseFocusFor) = steps.Dequeue();
            if (loseFocusFor > 0)
            {
                App?.SendFocus(false);
                FocusLosses++;
                unfocusedFrames = loseFocusFor;
            }

            if (nextDown && !down)
                Presses++;
            down = nextDown;
            position = at;
            state.SetPrimaryPointer(down, position);
            // A focus loss opens the pause menu; now and then the monkey leaves it with Esc, as a
            // player coming back does, so the game goes on between the taps it makes in the menu.
            if (unfocusedFrames == 0 && Velmora.Shell.PauseMenu.Instance is { Current: not Velmora.Shell.ShellScreen.None } && random.Next(60) == 0)
                state.PressKey(Key.Escape);
        }

        private Vector2 Screen => new(App?.Options.ScreenWidth ?? 1080, App?.Options.ScreenHeight ?? 1920);

        private void Plan()
        {
            var roll = random.Next(100);
            if (roll < 45)
                Drag(onBoard: true);
            else if (roll < 60)
                Drag(onBoard: false);
            else if (roll < 75)
                Tap();
            else if (roll < 82)
                LoseFocus(position);
            else
                Wait(1 + random.Next(40));
        }

        private void Wait(int frames)
        {
            for (var i = 0; i < frames; i++)
                steps.Enqueue((false, position, 0));
        }

        private void Tap()
        {
            var at = random.Next(2) == 0 ? TileOnScreen() ?? Anywhere() : Anywhere();
            steps.Enqueue((true, at, 0));
            for (var i = random.Next(3); i > 0; i--)
                steps.Enqueue((true, at, 0));
            steps.Enqueue((false, at, 0));
        }

        /// <summary>A press, a walk through neighbouring tiles (or across the screen), then a
        /// release where it stands, outside the window, or never (focus goes first).</summary>
        private void Drag(bool onBoard)
        {
            var creator = GridManager.Instance?.gridCreator;
            var a = random.Next(6);
            var b = random.Next(6);
            var at = onBoard ? TileAt(creator, a, b) ?? Anywhere() : Anywhere();
            steps.Enqueue((true, at, 0));
            var links = 1 + random.Next(8);
            for (var k = 0; k < links; k++)
            {
                Vector2 next;
                if (onBoard && random.Next(10) != 0)
                {
                    a = Math.Clamp(a + random.Next(-1, 2), 0, 5);
                    b = Math.Clamp(b + random.Next(-1, 2), 0, 5);
                    next = TileAt(creator, a, b) ?? Anywhere();
                }
                else
                {
                    next = Anywhere();
                }

                var frames = 1 + random.Next(6);
                for (var f = 1; f <= frames; f++)
                    steps.Enqueue((true, Vector2.Lerp(at, next, f / (float)frames), 0));
                at = next;
            }

            switch (random.Next(6))
            {
                case 0:
                    // Off the window's edge, then let go there.
                    var outside = new Vector2(random.Next(2) == 0 ? -40f : Screen.X + 40f, at.Y);
                    steps.Enqueue((true, outside, 0));
                    steps.Enqueue((false, outside, 0));
                    ReleasesOutside++;
                    break;
                case 1:
                    LoseFocus(at);
                    break;
                default:
                    steps.Enqueue((false, at, 0));
                    break;
            }
        }

        /// <summary>The window loses focus for a while (from where the last step stood); a button
        /// held then is let go unseen.</summary>
        private void LoseFocus(Vector2 at)
        {
            var frames = 1 + random.Next(30);
            steps.Enqueue((false, at, frames));
            for (var i = 1; i < frames; i++)
                steps.Enqueue((false, at, 0));
        }

        private Vector2 Anywhere() =>
            new((float)(random.NextDouble() * Screen.X), (float)(random.NextDouble() * Screen.Y));

        private Vector2? TileOnScreen() => TileAt(GridManager.Instance?.gridCreator, random.Next(6), random.Next(6));

        private Vector2? TileAt(GridCreator? creator, int a, int b)
        {
            // A board that is not built yet has no tiles to aim at.
            if (creator?.Tiles is not { } tiles || a >= tiles.GetLength(0) || b >= tiles.GetLength(1)
                || Camera.main is not { } camera || tiles[a, b] is not { } tile)
                return null;
            var p = camera.WorldToScreenPoint(tile.transform.position);
            var jitter = new Vector2((float)(random.NextDouble() - 0.5) * 40f, (float)(random.NextDouble() - 0.5) * 40f);
            return new Vector2(p.X, p.Y) + jitter;
        }
    }
}
