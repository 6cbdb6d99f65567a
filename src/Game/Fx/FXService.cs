namespace Roomrise.Fx;

public sealed class FXService;
