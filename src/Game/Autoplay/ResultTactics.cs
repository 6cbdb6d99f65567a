namespace Roomrise.Autoplay;

/// <summary>On the result screen: Next after a win, Restart after a loss, as soon as the button can be pressed.</summary>
public static class ResultTactics
{
    public static BotIntent Decide(VisibleWorld view)
    {
        for (var i = 0; i < view.Buttons.Count; i++)
        {
            var button = view.Buttons[i];
            if (button.Kind is ButtonKind.Next or ButtonKind.Restart) return new BotIntent(default, button.Button);
        }
        return BotIntent.Idle;
    }
}
