using System.Globalization;
using System.Numerics;
using R3;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Engine.Ui;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Ui;

/// <summary>
/// One of the two weapon buttons at the bottom of the screen: the carried weapon's picture and name, a back that shows
/// whether it is in hand, and for the ranged weapon the ammunition left. Pressing it raises its weapon.
/// </summary>
public sealed class WeaponButtonUI : Component
{
    private readonly CompositeDisposable _subscriptions = new();
    private Image _weaponImage = null!;
    private Text _weaponName = null!;
    private Image _backImage = null!;
    private Sprite _backSelectSprite = Sprite.Circle;
    private Sprite _backUnselectSprite = Sprite.Ring;
    private Button _button = null!;
    private Image _ammoBackImage = null!;
    private Sprite _ammoBackExistSprite = Sprite.Rounded(1f);
    private Sprite _ammoBackEmptySprite = Sprite.Rounded(1f);
    private GameObject _ammoPanel = null!;
    private Text _ammoText = null!;
    private Element.Type _itemType;
    private WeaponStorageService _weaponStorageService = null!;
    private WeaponSwitchingUIService _weaponSwitchingService = null!;

    public Element.Type ItemType => _itemType;
    public Button Button => _button;
    public Image BackImage => _backImage;
    public Image AmmoBackImage => _ammoBackImage;
    public GameObject AmmoPanel => _ammoPanel;
    public Text AmmoText => _ammoText;
    public Text WeaponName => _weaponName;

    public void Construct(WeaponStorageService weaponStorageService, WeaponSwitchingUIService weaponSwitchingService)
    {
        _weaponStorageService = weaponStorageService;
        _weaponSwitchingService = weaponSwitchingService;
    }

    /// <summary>Sets the widget references and the sprites of its two states, as the panel's layout does.</summary>
    public void Assign(Image weaponImage, Text weaponName, Image backImage, Sprite backSelectSprite, Sprite backUnselectSprite, Button button,
        Image ammoBackImage, Sprite ammoBackExistSprite, Sprite ammoBackEmptySprite, GameObject ammoPanel, Text ammoText)
    {
        _weaponImage = weaponImage;
        _weaponName = weaponName;
        _backImage = backImage;
        _backSelectSprite = backSelectSprite;
        _backUnselectSprite = backUnselectSprite;
        _button = button;
        _ammoBackImage = ammoBackImage;
        _ammoBackExistSprite = ammoBackExistSprite;
        _ammoBackEmptySprite = ammoBackEmptySprite;
        _ammoPanel = ammoPanel;
        _ammoText = ammoText;
    }

    protected override void Awake() => _button.OnClick.Subscribe(_ => OnClickedButton()).AddTo(_subscriptions);

    protected override void OnDestroy() => _subscriptions.Dispose();

    public void OnClickedButton()
    {
        PlayClickAnim();
        _weaponSwitchingService.SwitchWeapon(_weaponStorageService.GetItemTemplate(_itemType));
    }

    public void PlayClickAnim()
    {
        var button = _button.Transform;
        button.KillTweens();
        button.LocalScale = new Vector3(1f, 1f, 0f);
        button.PunchScale(new Vector3(0.1f, 0.1f, 0f), 0.2f, vibrato: 3, elasticity: 0f);
    }

    public void Init(ItemLevelStatsConfig config)
    {
        // A weapon whose picture is not among the built-ins shows its name alone.
        var hasPicture = Sprite.TryParse(config.ItemSprite, out var picture);
        _weaponImage.Sprite = picture;
        _weaponImage.Enabled = hasPicture;
        _weaponName.Value = config.DisplayName;
        _itemType = config.ItemType;
    }

    /// <summary>True: the weapon is not in hand and the button can raise it; false: it is in hand.</summary>
    public void SetButtonInteractable(bool isActive)
    {
        _button.Interactable = isActive;
        _backImage.Sprite = isActive ? _backUnselectSprite : _backSelectSprite;
        _ammoBackImage.Sprite = isActive ? _ammoBackEmptySprite : _ammoBackExistSprite;
    }

    /// <summary>Out of ammunition: the button cannot be pressed until the weapon is recharged and raised again.</summary>
    public void LockButton()
    {
        _button.Interactable = false;
        _backImage.Sprite = _backUnselectSprite;
        _ammoBackImage.Sprite = _ammoBackEmptySprite;
    }

    public void EnableAmmoPanel() => _ammoPanel.SetActive(true);

    public void SetAmmoNumber(int number) => _ammoText.Value = number.ToString(CultureInfo.InvariantCulture);

    public void SetActiveButton(bool isActive) => GameObject.SetActive(isActive);
}
