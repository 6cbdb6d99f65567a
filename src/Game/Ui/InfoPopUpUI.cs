using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Engine.Ui;
using Roomrise.Level;

namespace Roomrise.Ui;

/// <summary>
/// The one information pop-up of the canvas: it grows into view with a phrase and shrinks away when its caller is
/// done. A newer phrase replaces an older one on the same object.
/// </summary>
public sealed class InfoPopUpUI : Component, IInfoPopUp
{
    private Text _infoText = null!;

    public bool IsActive { get; private set; }

    public Text InfoText => _infoText;

    public void Assign(Text infoText) => _infoText = infoText;

    public void ShowPopUp(string text)
    {
        IsActive = true;
        _infoText.Value = text;
        Transform.KillTweens();
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        GameObject.SetActive(true);
        Transform.ScaleTo(1f, 0.25f).SetLink(GameObject, LinkBehaviour.KillOnDisable);
    }

    public void HidePopUp()
    {
        Transform.KillTweens();
        Transform.ScaleTo(0f, 0.25f)
            .OnComplete(() => GameObject.SetActive(false))
            .SetLink(GameObject, LinkBehaviour.KillOnDisable);
        IsActive = false;
    }
}
