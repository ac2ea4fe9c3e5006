/*
 * Plays a real level inside a TestGame and asks for one hint while every cell is locked. It checks
 * that the hint turns one cell to its right position despite the lock, and that undo reverts the
 * hint in a single call.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Content;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Controls;

/// <summary>The hint against the player's locks, and undo of a hint.</summary>
public sealed class HintAndLockTests
{
    [Fact]
    public void HintTurnsALockedCellAndUndoTakesItsTurnsBackAsOne()
    {
        using var g = new TestGame(levelScenes: 1, buildLevel: (_, s) => LevelScene.Build(s)).Started();
        var loaded = false;
        g.Game.Levels.Load(1, () => loaded = true);
        g.RunUntil(() => loaded);
        g.RunFor(1.0);
        var level = EngineObject.FindObjectOfType<LevelController>()!;
        var cells = level.GetAllCells();
        Assert.NotEmpty(cells);
        g.Game.Config.GameSetup.GAMEPLAY_USER_MONEY = 5;
        foreach (var c in cells) c.Locked = true;
        // Taken in the order of cells, since the later comparisons match by index.
        var before = cells.Select(c => c.cur_rot_id).ToList();

        level.OnButtonHint();
        g.RunFor(0.5);
        var turned = cells.Where((c, i) => c.cur_rot_id != before[i]).ToList();
        var cell = Assert.Single(turned);
        Assert.True(cell.RotIsCorrected() && cell.Locked);
        var entry = Assert.Single(level.History.Turns);
        Assert.Equal((cell.Pos.X, cell.Pos.Y), (entry.X, entry.Y));
        // Zero steps would be no turn and four a full circle, so a useful hint takes one to three.
        Assert.InRange(entry.Steps, 1, 3);

        cell.OnTapped(); // locked: the player's tap leaves it
        Assert.True(cell.RotIsCorrected());
        Assert.True(level.Undo());
        g.RunFor(0.5);
        Assert.Equal(before, cells.Select(c => c.cur_rot_id));
        // Nothing is left to undo, so the tap on the locked cell added no entry of its own.
        Assert.False(level.Undo());
    }
}
