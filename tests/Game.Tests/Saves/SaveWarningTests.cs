using R3;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Ui;
using Roomrise.Ui;

namespace Roomrise.Game.Tests.Saves;

public sealed class SaveWarningTests
{
    [Fact]
    public void The_banner_shows_while_writes_fail_and_goes_when_saving_works_again()
    {
        using var world = new World();
        using var store = new MemoryKeyValueStore();
        using var resumed = new Subject<Unit>();
        var canvas = Canvas.Create(world);
        var warning = SaveWarning.Create(canvas.RectTransform, store.WriteFailed, resumed);
        world.Tick(1f / 60f);

        store.SetInt("MONEYAMOUNT", 10);
        Assert.False(warning.IsShown);

        store.FailWrites = true;
        store.SetInt("MONEYAMOUNT", 20);
        world.Tick(1f / 60f);
        Assert.True(warning.IsShown);
        Assert.Contains("cannot be saved", warning.Label.Value);
        Assert.Contains(warning.Label, canvas.Graphics);
        Assert.Equal(10, store.GetInt("MONEYAMOUNT"));

        store.FailWrites = false;
        resumed.OnNext(Unit.Default);
        Assert.False(warning.IsShown);
    }
}
