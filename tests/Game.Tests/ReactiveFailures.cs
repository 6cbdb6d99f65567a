using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using R3;

namespace Roomrise.Game.Tests;

/// <summary>
/// R3 hands an exception thrown inside a subscriber to a global handler instead of the caller; in tests it is thrown
/// again, so the test that caused it fails where the fault is.
/// </summary>
internal static class ReactiveFailures
{
    [ModuleInitializer]
    internal static void Install() => ObservableSystem.RegisterUnhandledExceptionHandler(e => ExceptionDispatchInfo.Throw(e));
}
