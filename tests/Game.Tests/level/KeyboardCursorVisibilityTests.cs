using Veltrano.Engine;

namespace Veltrano.Quorvex.Tests.LevelPlay;

/// <summary>The keyboard cursor shows once a cursor key is used on the board, and goes when the mouse presses a cell.</summary>
public sealed class KeyboardCursorVisibilityTests : IDisposable
{
    private readonly LevelGame _g = new();

    public KeyboardCursorVisibilityTests() => _g.AtLevel(12); // 4 x 4: room to move and keys that leave it unsolved

    public void Dispose() => _g.Dispose();

    private BoardControls Controls => EngineObject.FindObjectOfType<BoardControls>()!;

    private void Key(KeyCode key)
    {
        _g.Input.TapKey(key);
        _g.Frames(2);
    }

    private Cell Server => _g.Level.cellList_power[0];

    private Cell NotServer => _g.Cells().First(c => c != Server);

    [Theory]
    [InlineData(KeyCode.RightArrow)]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.UpArrow)]
    [InlineData(KeyCode.DownArrow)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Backspace)]
    [InlineData(KeyCode.L)]
    [InlineData(KeyCode.H)]
    public void A_cursor_key_shows_the_cursor_that_the_board_starts_without(KeyCode key)
    {
        Assert.False(Controls.CursorVisible);
        Assert.Equal((Server.Pos.X, Server.Pos.Y), Controls.CursorCell);
        // keys that do not move or use the cursor leave it hidden
        Key(KeyCode.Minus);
        Key(KeyCode.Equals);
        _g.RunFor(1);
        Assert.False(Controls.CursorVisible);
        Key(key);
        Assert.True(Controls.CursorVisible);
    }

    [Fact]
    public void Clicking_a_cell_hides_the_cursor_until_the_next_cursor_key()
    {
        _g.Tap(NotServer);
        _g.RunFor(0.5);
        Assert.False(Controls.CursorVisible);

        Key(KeyCode.RightArrow);
        Assert.True(Controls.CursorVisible);
        var at = Controls.CursorCell;
        _g.Tap(NotServer); // the left button, through the pointer emulation, is a finger
        Assert.False(Controls.CursorVisible);
        Assert.Equal(at, Controls.CursorCell);
        _g.RunFor(0.5);

        Key(KeyCode.LeftArrow);
        Assert.True(Controls.CursorVisible);
        // the right button on a cell
        _g.Input.SetPointer(_g.ScreenOf(NotServer));
        _g.Input.SetKey(KeyCode.Mouse1, true);
        _g.Frames(1);
        _g.Input.SetKey(KeyCode.Mouse1, false);
        _g.Frames(1);
        Assert.False(Controls.CursorVisible);
    }

    [Fact]
    public void The_settings_switch_keeps_it_hidden_and_a_new_board_starts_without_it_on_its_server()
    {
        BoardControls.CursorShown = false;
        Key(KeyCode.RightArrow);
        Assert.False(Controls.CursorVisible);
        BoardControls.CursorShown = true;
        _g.Frames(1);
        Assert.True(Controls.CursorVisible);

        _g.Level.GenerateBoardFor(12);
        _g.Frames(2);
        Assert.False(Controls.CursorVisible);
        Assert.Equal((Server.Pos.X, Server.Pos.Y), Controls.CursorCell);
        Key(KeyCode.Space);
        Assert.True(Controls.CursorVisible);
    }
}
