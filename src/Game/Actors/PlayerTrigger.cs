using R3;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Actors;

/// <summary>
/// Sorts every trigger the player walks into by what it is: a doorway, a hold-to-process object, an item or a level
/// portal, asked in that order; one touch feeds at most one of them. Anything else is ignored.
/// </summary>
public sealed class PlayerTrigger : Component, ITriggerEnterHandler
{
    public Trigger<RoomSill> SillTrigger { get; } = new();
    public Trigger<IProcessedObject> ProcessedObjectTrigger { get; } = new();
    public Trigger<IPickUpItem> ItemTrigger { get; } = new();
    public Trigger<LevelPortal> LevelPortalTrigger { get; } = new();

    public void OnTriggerEnter(Collider other)
    {
        if (SillTrigger.IsCollided(other)) return;
        if (ProcessedObjectTrigger.IsCollided(other)) return;
        if (ItemTrigger.IsCollided(other)) return;
        LevelPortalTrigger.IsCollided(other);
    }

    protected override void OnDestroy()
    {
        SillTrigger.Dispose();
        ProcessedObjectTrigger.Dispose();
        ItemTrigger.Dispose();
        LevelPortalTrigger.Dispose();
    }

    /// <summary>One kind of thing the player can walk into, and the stream of those it has walked into.</summary>
    public class Trigger<T> : IDisposable where T : class
    {
        private readonly Subject<T> _onTriggered = new();

        public Observable<T> OnTriggered => _onTriggered;

        /// <summary>A further filter on what counts; everything of the kind does.</summary>
        public virtual bool CheckComponent(T component) => true;

        public bool IsCollided(Collider collider)
        {
            var component = collider.GameObject.GetComponent<T>();
            if (component is null || !CheckComponent(component)) return false;
            Touch(component);
            return true;
        }

        /// <summary>The player has walked into <paramref name="component"/>: its subscribers hear of it.</summary>
        public void Touch(T component) => _onTriggered.OnNext(component);

        public void Dispose() => _onTriggered.Dispose();
    }
}
