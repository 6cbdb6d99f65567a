using Raylib_cs;
using Roomrise.Desktop.Input;
using Roomrise.Engine.Input;

namespace Roomrise.Desktop.Tests.Input;

public sealed class KeyMapTests
{
    // A tap between two frames arrives as a raylib key code from its queue of presses, and must find its key again.
    [Fact]
    public void Every_key_the_game_reads_comes_back_from_its_raylib_code_and_other_codes_are_none()
    {
        foreach (var (key, raylib) in KeyMap.All)
        {
            Assert.NotEqual(KeyboardKey.Null, raylib);
            Assert.Equal(key, KeyMap.FromRaylib((int)raylib));
        }
        Assert.Equal(Key.None, KeyMap.FromRaylib((int)KeyboardKey.KpMultiply));
        Assert.Equal(Key.None, KeyMap.FromRaylib(0));
    }
}
