namespace Roomrise.Actors;

public sealed class FightService;
