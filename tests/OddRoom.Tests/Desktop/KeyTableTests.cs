using OddRoom.Engine.Input;
using OddRoom.Engine.Raylib;

namespace OddRoom.Tests.Desktop;

/// <summary>The window's key table gives every key the game reads, each from its own window keys.</summary>
public sealed class KeyTableTests
{
    [Fact]
    public void Every_game_key_comes_from_the_window_and_back_to_the_same_key()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            var codes = RaylibKeys.Codes(key);
            Assert.True(codes.Length > 0, $"the window gives no {key}");
            Assert.All(codes, code => Assert.Equal(key, RaylibKeys.GameKey((int)code)));
        }
    }
}
