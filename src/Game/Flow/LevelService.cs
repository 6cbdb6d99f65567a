using Roomrise.Engine.Scene;

namespace Roomrise.Flow;

public sealed class LevelService : Component
{
    public int LevelPortalIndex { get; set; }
    public void Refresh() { }
    public void Build() { }
    public void ToNextStage() { }
    public void ToNextWinLevel() { }
}
