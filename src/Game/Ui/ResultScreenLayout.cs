using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>
/// Lays out the result screen over the whole canvas: a dimmed backdrop, the ribbon at the top, the crystals won or the
/// skull in the middle, and the one button below them.
/// </summary>
public static class ResultScreenLayout
{
    private static readonly Color Gold = new(0.99f, 0.76f, 0.22f);
    private static readonly Color Loss = new(0.78f, 0.22f, 0.24f);

    /// <summary>What the column shows, centred 90 units above its middle: from the ribbon's top to the button's foot.</summary>
    public static readonly Vector2 ContentBand = new(680f, 880f);

    /// <summary>
    /// How far everything under the ribbon moves up on a landscape canvas. The portrait column leaves a tall gap under
    /// the ribbon; on a short landscape canvas that gap would only shrink the whole screen to fit.
    /// </summary>
    private const float LandscapeLift = 170f;

    public static ResultScreenUI Build(RectTransform canvas, UiConfig.ResultTexts texts)
    {
        var backdrop = UiFactory.Backdrop(canvas, "Result", UiFactory.Shade with { A = 0.78f });
        var screen = backdrop.RectTransform;
        var area = screen.CreateChild("Safe");
        area.GameObject.AddComponent<SafeZone>();
        // The screen is laid out on a portrait column of the design's size; its content (from the ribbon's top to
        // the button's foot) is fitted into whatever canvas there is.
        var safe = area.CreateChild("Column");
        safe.Place(UiFactory.Centre, Vector2.Zero, new Vector2(720f, 1280f));
        var fit = FitInCanvas.Add(safe, ContentBand, bandCentre: new Vector2(0f, -90f));
        fit.LandscapeBand = (ContentBand - new Vector2(0f, LandscapeLift), new Vector2(0f, -90f - LandscapeLift / 2f));

        var ribbon = BuildRibbon(safe, texts);
        var reward = BuildReward(safe, texts.RewardCaption);
        var lose = BuildLosePanel(safe);
        var (nextButton, nextLabel) = UiFactory.TextButton(safe, "Next", texts.NextButton, new Vector2(0f, 280f), new Vector2(360f, 112f), Gold);
        var next = nextButton.GameObject.AddComponent<ResultScreenNextButtonUI>();
        next.Assign(nextLabel, nextButton, texts.NextShowDelay, texts.NextShowDuration);
        var (restartButton, restartLabel) = UiFactory.TextButton(safe, "Restart", texts.RestartButton, new Vector2(0f, 280f), new Vector2(400f, 112f), UiFactory.Paper);
        var restart = restartButton.GameObject.AddComponent<ResultScreenRestartButtonUI>();
        restart.Assign(restartLabel, restartButton, texts.RestartShowDuration);

        // Between the crystals won and the button.
        var stats = ResultStatsPanelUI.Build(safe, new Vector2(0f, 155f), texts);
        foreach (var below in new[] { reward.GetComponent<RectTransform>()!, lose.SkullRectTransform, nextButton.RectTransform, restartButton.RectTransform, stats.GetComponent<RectTransform>()! })
        {
            var portrait = Placement.Of(below);
            ShapePlacement.Add(below, portrait with { Position = portrait.Position - new Vector2(0f, LandscapeLift) });
        }

        var result = backdrop.GameObject.AddComponent<ResultScreenUI>();
        result.Assign(restart, next, ribbon, reward, lose, stats);
        // Enter, Space or the gamepad's A press whichever button shows.
        backdrop.GameObject.AddComponent<ButtonNavigation>();
        backdrop.GameObject.SetActive(false);
        return result;
    }

    private static ResultScreenRibbonUI BuildRibbon(RectTransform screen, UiConfig.ResultTexts texts)
    {
        var size = new Vector2(640f, 150f);
        var band = UiFactory.Card(screen, "Ribbon", Vector2.Zero, size, Gold);
        band.Sprite = Sprite.Rounded(0.5f);
        var rect = band.RectTransform;
        rect.Place(new Vector2(0.5f, 0f), Vector2.Zero, size);
        rect.Pivot = UiFactory.Centre;
        var left = UiFactory.Icon(rect, "EmblemLeft", Sprite.Star, new Vector2(-250f, 0f), 84f);
        var right = UiFactory.Icon(rect, "EmblemRight", Sprite.Star, new Vector2(250f, 0f), 84f);
        var wording = UiFactory.OutlinedLabel(rect, "Wording", "", 70f, Vector2.Zero, new Vector2(420f, 120f));
        wording.Outline = new TextOutline(new Color(0.25f, 0.12f, 0.05f, 0.85f), 4f);
        var ribbon = band.GameObject.AddComponent<ResultScreenRibbonUI>();
        ribbon.Assign(rect,
            new ResultImageContent(left, Sprite.Star, Sprite.Heart),
            new ResultTextContent(wording, texts.VictoryRibbon, texts.DefeatRibbon),
            texts.RibbonShowDelay, texts.RibbonShowDuration,
            new ResultImageContent(right, Sprite.Star, Sprite.Heart),
            new ResultColorContent(band, Gold, Loss),
            new ResultColorContent(left, Color.White, new Color(0.35f, 0.35f, 0.4f)),
            new ResultColorContent(right, Color.White, new Color(0.35f, 0.35f, 0.4f)));
        return ribbon;
    }

    private static ResultRewardPanelUI BuildReward(RectTransform screen, string caption)
    {
        var size = new Vector2(440f, 250f);
        var card = UiFactory.Card(screen, "Reward", new Vector2(0f, -40f), size, UiFactory.Paper);
        UiFactory.Label(card.RectTransform, "Caption", caption, 30f, UiFactory.Muted with { R = 0.4f, G = 0.42f, B = 0.5f }, new Vector2(0f, -84f), new Vector2(400f, 50f));
        var crystal = UiFactory.Icon(card.RectTransform, "Crystal", Sprite.Crystal, new Vector2(-100f, 22f), 110f);
        var amount = UiFactory.Label(card.RectTransform, "Amount", "", 84f, UiFactory.Ink, new Vector2(76f, 22f), new Vector2(240f, 110f));
        amount.Alignment = TextAlignment.Left;
        var panel = card.GameObject.AddComponent<ResultRewardPanelUI>();
        panel.Assign(amount, crystal);
        return panel;
    }

    private static ResultScreenLosePanelUI BuildLosePanel(RectTransform screen)
    {
        var holder = screen.CreateChild("Lose");
        holder.StretchFull();
        var skull = UiFactory.Icon(holder, "Skull", Sprite.Skull, new Vector2(0f, -40f), 280f);
        var panel = holder.GameObject.AddComponent<ResultScreenLosePanelUI>();
        panel.Assign(skull.RectTransform);
        return panel;
    }
}
