namespace Roomrise.Autoplay;

/// <summary>
/// On the result screen: Next after a win, Restart after a loss, once the screen has finished its show, as a person
/// waits for the button's label to appear before reading it.
/// </summary>
public static class ResultTactics
{
    public static BotIntent Decide(VisibleWorld view)
    {
        if (!view.ResultSettled) return BotIntent.Idle;
        for (var i = 0; i < view.Buttons.Count; i++)
        {
            var button = view.Buttons[i];
            if (button.Kind is ButtonKind.Next or ButtonKind.Restart) return new BotIntent(default, button.Button);
        }
        return BotIntent.Idle;
    }
}
