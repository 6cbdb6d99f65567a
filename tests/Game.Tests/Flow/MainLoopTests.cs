using Roomrise.Flow;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Flow;

public sealed class MainLoopTests
{
    [Fact]
    public void A_new_game_reaches_the_headquarters_and_writes_nothing_to_the_store()
    {
        using var game = new SceneFixture();
        Assert.Equal(MainStateMachine.State.PlayerHQ, game.Scene.MainStateMachine.CurrentState);

        game.Host.RunFrames(60);

        Assert.Equal(MainStateMachine.State.PlayerHQ, game.Scene.MainStateMachine.CurrentState);
        Assert.Empty(game.Store.Writes);
    }
}
