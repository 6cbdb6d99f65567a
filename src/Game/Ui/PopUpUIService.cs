using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Ui;

/// <summary>World pop-ups: weapon stats, information phrases, portal panels, buy buttons.</summary>
public sealed class PopUpUIService : Component, IInfoPopUpService
{
    private readonly InfoPopUp _infoPopUp = new();

    /// <summary>The phrase shown in the information pop-up, while it shows.</summary>
    public int? ShownPhraze => _infoPopUp.IsShown ? _infoPopUp.Variant : null;

    /// <summary>Hides the information pop-up.</summary>
    public void Refresh() => _infoPopUp.HidePopUp();

    public IInfoPopUp InitInfoPopUp(int phrazeVariant)
    {
        _infoPopUp.Show(phrazeVariant);
        return _infoPopUp;
    }

    private sealed class InfoPopUp : IInfoPopUp
    {
        public int Variant { get; private set; }
        public bool IsShown { get; private set; }

        public void Show(int variant)
        {
            Variant = variant;
            IsShown = true;
        }

        public void HidePopUp() => IsShown = false;
    }
}
