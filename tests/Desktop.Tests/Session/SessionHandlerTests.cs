/*
 * Checks that a GameSession puts back the process-wide R3 handler it replaced, both after a normal
 * end and after a start that throws. The class does the same for itself: it remembers the handler
 * in force before the test and restores it in Dispose.
 */
using R3;
using Roomrise.Desktop.Session;
using Roomrise.Engine.Devices;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Session;

/// <summary>R3's handler of failed subscriptions is one for the whole process; nothing else may run beside these.</summary>
[CollectionDefinition(nameof(ProcessWideState), DisableParallelization = true)]
public sealed class ProcessWideState;

[Collection(nameof(ProcessWideState))]
public sealed class SessionHandlerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Read as xUnit constructs the instance, before the test body registers its own handler.
    /// </summary>
    private readonly Action<Exception> _before = ObservableSystem.GetUnhandledExceptionHandler();

    public void Dispose()
    {
        ObservableSystem.RegisterUnhandledExceptionHandler(_before);
        _folder.Dispose();
    }

    [Fact]
    public void A_session_hands_back_the_subscription_handler_it_found_when_it_ends_or_fails_to_start()
    {
        // An empty handler is enough, as it is only compared by reference.
        Action<Exception> outer = _ => { };
        ObservableSystem.RegisterUnhandledExceptionHandler(outer);

        using (GameSession.Start(Path.Combine(_folder.Path, "played"), 1, Path.Combine(AppContext.BaseDirectory, "content"), new SilentSoundPlayer()))
            Assert.NotSame(outer, ObservableSystem.GetUnhandledExceptionHandler());
        Assert.Same(outer, ObservableSystem.GetUnhandledExceptionHandler());

        var emptyContent = Directory.CreateDirectory(Path.Combine(_folder.Path, "no-content")).FullName;
        // A failed start returns no session to dispose, so Start itself has to restore the
        // handler.
        Assert.ThrowsAny<Exception>(() => GameSession.Start(Path.Combine(_folder.Path, "refused"), 1, emptyContent, new SilentSoundPlayer()));
        Assert.Same(outer, ObservableSystem.GetUnhandledExceptionHandler());
    }
}
