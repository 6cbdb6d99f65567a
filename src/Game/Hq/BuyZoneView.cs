using System.Globalization;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Progress;

namespace Roomrise.Hq;

/// <summary>The words and pictures of a buy zone: the price and its currency, the level it leads to, the item sold.</summary>
public sealed class BuyZoneView : Component
{
    private Text _priceText = null!;
    private Text _levelText = null!;
    private Image _itemImage = null!;
    private Image _currencyImage = null!;
    private Sprite _dollarSprite = Sprite.Coin;
    private Sprite _crystallSprite = Sprite.Crystal;

    public Text PriceText => _priceText;
    public Text LevelText => _levelText;
    public Image ItemImage => _itemImage;
    public Image CurrencyImage => _currencyImage;

    /// <summary>Sets the authored references, as a designer would in the editor.</summary>
    public void Assign(Text priceText, Text levelText, Image itemImage, Image currencyImage, Sprite dollarSprite, Sprite crystallSprite)
    {
        _priceText = priceText;
        _levelText = levelText;
        _itemImage = itemImage;
        _currencyImage = currencyImage;
        _dollarSprite = dollarSprite;
        _crystallSprite = crystallSprite;
    }

    public void SetPriceText(int price) => _priceText.Value = price.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the currency's picture; a value that is no currency changes nothing.</summary>
    public void SetCurrencyImage(Wallet.Currency currency)
    {
        switch (currency)
        {
            case Wallet.Currency.Crystall:
                _currencyImage.Sprite = _crystallSprite;
                break;
            case Wallet.Currency.Dollar:
                _currencyImage.Sprite = _dollarSprite;
                break;
        }
    }

    /// <summary>Shows the level label with <paramref name="str"/>.</summary>
    public void SetLevelText(string str)
    {
        _levelText.Enabled = true;
        _levelText.Value = str;
    }

    public void SetItemImage(Sprite sprite) => _itemImage.Sprite = sprite;

    /// <summary>The label that names the item sold, under the pad (set apart from the level label above it).</summary>
    public Text? ItemNameText { get; set; }

    /// <summary>Names the item sold, by its display name from the content.</summary>
    public void SetItemName(string name)
    {
        if (ItemNameText is not null) ItemNameText.Value = name;
    }

    public void SetActiveItemImage(bool isActive) => _itemImage.Enabled = isActive;
}
