namespace Roomrise.Fx;

public sealed class HapticService;
