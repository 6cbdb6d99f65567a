namespace Roomrise.Level;

public sealed class RoomSwitcherService;
