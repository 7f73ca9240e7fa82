using System.Numerics;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Input;

namespace HatchLab.Desktop.Tests.Input;

public class InputMappingTests
{
    private const float Diagonal = 0.70710677f;

    [Theory]
    [InlineData(GameKeys.None, 0f, 0f)]
    [InlineData(GameKeys.Up, 0f, 1f)]
    [InlineData(GameKeys.Down, 0f, -1f)]
    [InlineData(GameKeys.Left, -1f, 0f)]
    [InlineData(GameKeys.Right | GameKeys.Up, Diagonal, Diagonal)]
    [InlineData(GameKeys.Left | GameKeys.Down, -Diagonal, -Diagonal)]
    [InlineData(GameKeys.Left | GameKeys.Right, 0f, 0f)]
    [InlineData(GameKeys.Left | GameKeys.Right | GameKeys.Up, 0f, 1f)]
    [InlineData(GameKeys.Up | GameKeys.Submit, 0f, 1f)]
    public void Keys_make_a_stick_of_length_one_at_most(GameKeys held, float x, float y)
    {
        var v = StickMapping.FromKeys(held);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void Scripted_keys_and_clicks_take_the_device_path_with_their_edges()
    {
        var hub = new InputHub(InputScript.Parse("""
            2 key-down W
            2 key-down D
            4 key-up W
            5 click 100 200
            """));
        var pressedUp = new List<int>();
        var moves = new List<Vector2>();
        var pointer = new List<string>();
        for (int frame = 1; frame <= 7; frame++)
        {
            // A real Enter held on frames 3 and 4 merges with the script's keys.
            var device = new InputFrame { Held = frame is 3 or 4 ? GameKeys.Submit : GameKeys.None };
            hub.Update(device, frame, frame / 60.0);
            var f = hub.Current;
            if (f.Pressed.HasFlag(GameKeys.Up)) pressedUp.Add(frame);
            moves.Add(StickMapping.FromKeys(f.Held));
            if (f.PointerPressed) pointer.Add($"{frame}:down@{f.Pointer.X},{f.Pointer.Y}");
            if (f.PointerReleased) pointer.Add($"{frame}:up");
            if (frame == 3) Assert.True(f.Held.HasFlag(GameKeys.Submit) && f.Held.HasFlag(GameKeys.Up));
        }
        Assert.Equal([2], pressedUp);
        Assert.Equal(Vector2.Zero, moves[0]);
        Assert.Equal(Diagonal, moves[1].X, 5);
        Assert.Equal(new Vector2(1, 0), moves[3]);
        Assert.Equal(["5:down@100,200", "6:up"], pointer);
    }

    [Fact]
    public void An_unknown_scripted_key_is_refused_by_name()
    {
        var e = Assert.Throws<FormatException>(() => KeyNames.Parse("Q"));
        Assert.Contains("'Q'", e.Message);
    }
}
