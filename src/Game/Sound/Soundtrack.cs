using Roomrise.Engine.Devices;
using Roomrise.Engine.Scene;
using Roomrise.Flow;

namespace Roomrise.Sound;

/// <summary>Plays the headquarters loop while the player walks the headquarters and the level loop while a level runs.</summary>
public sealed class Soundtrack : Component
{
    private ISoundPlayer _player = null!;
    private MainStateMachine _loop = null!;
    private MusicCue? _playing;

    public void Construct(ISoundPlayer player, MainStateMachine loop)
    {
        _player = player;
        _loop = loop;
    }

    protected override void Update()
    {
        var wanted = _loop.CurrentState == MainStateMachine.State.PlayerHQ ? MusicCue.Headquarters : MusicCue.Level;
        if (_playing == wanted) return;
        _playing = wanted;
        _player.PlayMusic(wanted);
    }
}
