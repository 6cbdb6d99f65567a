using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Game.Tests.Support;
using Roomrise.Ui;

namespace Roomrise.Game.Tests.Saves;

public sealed class SaveWarningTests
{
    [Fact]
    public void The_banner_stays_until_a_save_that_changed_the_device_succeeds_and_nothing_written_meanwhile_is_lost()
    {
        using var world = new World();
        var store = new RecordingStore();
        var canvas = Canvas.Create(world);
        var warning = SaveWarning.Create(canvas.RectTransform, store.WriteFailed, store.SavingResumed);
        world.Tick(1f / 60f);

        store.SetInt("MONEYAMOUNT", 10);
        store.SetInt("CURRENTSTAGE", 3);
        Assert.False(warning.IsShown);

        store.FailWrites = true;
        store.SetInt("MONEYAMOUNT", 20);
        world.Tick(1f / 60f);
        Assert.True(warning.IsShown);
        Assert.Contains("cannot be saved", warning.Label.Value);
        Assert.Contains(warning.Label, canvas.Graphics);

        // Back to the value the device holds: nothing is left to save, yet nothing has shown that saving works.
        store.SetInt("MONEYAMOUNT", 10);
        store.FailWrites = false;
        store.SetInt("MONEYAMOUNT", 10);
        Assert.True(warning.IsShown);

        store.FailWrites = true;
        store.SetInt("CURRENTSTAGE", 4);
        store.SetInt("MONEYAMOUNT", 20);
        store.SetInt("MONEYAMOUNT", 30);
        // The game reads what it wrote, though the device does not hold it yet.
        Assert.Equal(30, store.GetInt("MONEYAMOUNT"));
        Assert.True(store.HasUnsavedChanges);
        var saves = store.Saves.Count;

        // The first write that gets through takes everything kept meanwhile with it, the latest value per key.
        store.FailWrites = false;
        store.SetInt("HAPTIC", 1);
        Assert.False(warning.IsShown);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(saves + 1, store.Saves.Count);
        Assert.Equal([("CURRENTSTAGE", (object)4), ("HAPTIC", 1), ("MONEYAMOUNT", 30)], store.Writes.Skip(2).OrderBy(w => w.Key));
    }
}
