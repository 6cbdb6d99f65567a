namespace Roomrise.Engine.Injection;

/// <summary>A bound service that wants a call once every binding is made and every scene component is injected.</summary>
public interface IInitializable
{
    void Initialize();
}
