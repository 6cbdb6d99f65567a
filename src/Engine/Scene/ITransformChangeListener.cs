namespace Roomrise.Engine.Scene;

/// <summary>Something that keeps data derived from a transform's world placement and must refresh it after a move.</summary>
internal interface ITransformChangeListener
{
    void OnTransformChanged(Transform transform);
}
