using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>Something on the result screen that looks one way after a victory and another after a defeat.</summary>
public interface IResultContent
{
    void Apply(bool isComplete);
}

/// <summary>A widget and the two values it takes: <see cref="Victory"/> when the level was won, else <see cref="Defeat"/>.</summary>
public abstract class BaseResultContent<T, K>(T content, K victory, K defeat) : IResultContent
{
    private readonly T _content = content;
    private readonly K _victory = victory;
    private readonly K _defeat = defeat;

    public T Content => _content;
    public K Victory => _victory;
    public K Defeat => _defeat;

    public void Apply(bool isComplete) => Set(_content, isComplete ? _victory : _defeat);

    protected abstract void Set(T content, K value);
}

/// <summary>An image's picture for victory and defeat.</summary>
public sealed class ResultImageContent(Image content, Sprite victory, Sprite defeat) : BaseResultContent<Image, Sprite>(content, victory, defeat)
{
    protected override void Set(Image content, Sprite value) => content.Sprite = value;
}

/// <summary>A label's wording for victory and defeat.</summary>
public sealed class ResultTextContent(Text content, string victory, string defeat) : BaseResultContent<Text, string>(content, victory, defeat)
{
    protected override void Set(Text content, string value) => content.Value = value;
}

/// <summary>A graphic's colour for victory and defeat (the ribbon's band: gold or red).</summary>
public sealed class ResultColorContent(Graphic content, Color victory, Color defeat) : BaseResultContent<Graphic, Color>(content, victory, defeat)
{
    protected override void Set(Graphic content, Color value) => content.Color = value;
}
