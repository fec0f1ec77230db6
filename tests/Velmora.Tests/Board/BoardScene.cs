using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Hud;
using Velmora.Tests.Core;

namespace Velmora.Tests.Board;

/// <summary>The real game scene with a scripted pointer, and helpers to drag over tiles.</summary>
internal sealed class BoardScene : IDisposable
{
    // Level list indices in data/levels.json.
    public const int Level01 = 0;
    public const int Moon = 2;
    public const int SquareShape = 3;

    public BoardScene(int width = 1080, int height = 1920)
    {
        Host = GameScene.Start(width: width, height: height);
        Host.Input = Pointer;
        Haptics.device = Vibrations;
        // Let the first build's tweens finish.
        Host.RunSeconds(0.7);
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Pointer { get; } = new();

    public RecordingHaptics Vibrations { get; } = new();

    public LevelController Levels => LevelController.Instance!;

    public GridManager Grid => GridManager.Instance!;

    public GridCreator Creator => Grid.gridCreator!;

    public TileSelector Selector => TileSelector.Instance!;

    public Haptics Haptics => Velmora.Hud.Haptics.Instance!;

    public List<Piece> Chain => Selector.selectedPieces_List;

    public Tile this[int a, int b] => Creator.Tiles[a, b];

    public void Dispose() => Host.Dispose();

    /// <summary>Plays <paramref name="level"/> as a level change does (building flag set), drawing only <paramref name="shapes"/>, and waits until the board stands.</summary>
    public void Play(int level, params PieceType[] shapes)
    {
        if (shapes.Length > 0)
            Levels.levelSetups[level].pieceTypes = [.. shapes];
        Levels.currentLevel = level;
        Levels.buildingLevelAnimation = true;
        Levels.LoadLevel(level);
        Host.StepUntil(() => !Levels.buildingLevelAnimation);
        Host.RunSeconds(0.7);
    }

    /// <summary>Puts a full-size piece of <paramref name="type"/> on the tile in place of its piece.</summary>
    public Piece Place(int a, int b, PieceType type)
    {
        var tile = this[a, b];
        if (tile.tilePiece != null)
            GameObject.DestroyImmediate(tile.tilePiece.gameObject);
        tile.tilePiece = null;
        var setup = Levels.currentSetup;
        var kept = setup.pieceTypes;
        setup.pieceTypes = [type];
        var piece = Grid.SpawnRandomPiece(tile)!;
        setup.pieceTypes = kept;
        piece.transform.localScale = Vector3.One;
        return piece;
    }

    public Vector2 ScreenPoint(Tile tile)
    {
        var p = Camera.main!.WorldToScreenPoint(tile.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the first tile and moves straight onto each next one, one frame each; the pointer stays down.</summary>
    public void Hold(params (int a, int b)[] path)
    {
        Pointer.Press(ScreenPoint(this[path[0].a, path[0].b]));
        for (var i = 1; i < path.Length; i++)
            Pointer.MoveTo(ScreenPoint(this[path[i].a, path[i].b]));
        Host.Step(path.Length);
    }

    /// <summary>Moves the held pointer onto more tiles, one frame each.</summary>
    public void MoveOn(params (int a, int b)[] path)
    {
        foreach (var (a, b) in path)
            Pointer.MoveTo(ScreenPoint(this[a, b]));
        Host.Step(path.Length);
    }

    public void Release()
    {
        Pointer.Release();
        Host.Step();
    }

    public EnemySpawn Spawner => EnemySpawn.Instance!;

    /// <summary>Stops the spawner's own waves and removes the enemies already out, so a test places its own.</summary>
    public void QuietField()
    {
        Spawner.spawnTime = float.MaxValue;
        foreach (var enemy in Spawner.currentEnemys.ToArray())
            GameObject.DestroyImmediate(enemy.gameObject);
        Spawner.currentEnemys.Clear();
    }

    /// <summary>An enemy of the scene's own template with <paramref name="life"/> at <paramref name="position"/>, walking along <paramref name="heading"/> at <paramref name="speed"/> (null: its own speed).</summary>
    public Enemy AddEnemy(int life, Vector3 position, Vector3 heading, float? speed = 0f, Action<EnemyTier>? tier = null)
    {
        Enemy enemy = null!;
        Host.Build(() =>
        {
            var t = new EnemyTier(life) { quantityToSpawn = 1 };
            tier?.Invoke(t);
            enemy = GameObject.Instantiate(Spawner.enemyTemplate!, position, Quaternion.Identity).GetComponent<Enemy>()!;
            enemy.SetupTypes(t);
            enemy.enemyLife!.SetupLife(t, false, life, false);
            if (t.isDiagonal)
                enemy.enemyMovement!.MoveToDirectionDiagonal(heading, Side.None);
            else
                enemy.enemyMovement!.MoveToDirection(heading, Side.None);
            if (speed is { } fixedSpeed)
                enemy.enemyMovement.speed = fixedSpeed;
            Spawner.currentEnemys.Add(enemy);
        });
        return enemy;
    }

    /// <summary>Every piece on a shown tile that shows a selection (outline or count label).</summary>
    public List<Piece> MarkedPieces() =>
        [.. Creator.tileList.Where(t => !t.avoidThisTile && t.tilePiece is { IsAlive: true })
            .Select(t => t.tilePiece!)
            .Where(p => p.outline!.enabled || p.countText!.gameObject.activeSelf)];

    public (int a, int b)[] CoordinatesOfChain() =>
        [.. Chain.Select(p => ((int)p.parentTile!.Coordinates.X, (int)p.parentTile!.Coordinates.Y))];
}

internal sealed class RecordingHaptics : IHapticsDevice
{
    public readonly List<HapticKind> Played = new();

    public void Play(HapticKind kind) => Played.Add(kind);
}
