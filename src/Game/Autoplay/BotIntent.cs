using System.Numerics;
using Roomrise.Engine.Ui;

namespace Roomrise.Autoplay;

/// <summary>What the bot does with its hands this frame: where it pushes the stick, and the button it presses, if any.</summary>
public readonly record struct BotIntent(Vector2 Stick, Button? Press = null)
{
    public static BotIntent Idle => new(Vector2.Zero);
}
