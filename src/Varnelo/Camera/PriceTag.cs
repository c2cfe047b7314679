using System.Numerics;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The price shown beside the cursor: a currency icon, then one digit object per decimal digit. The
/// objects are made once and shown, moved or hidden; nothing is made per focus.
/// </summary>
public sealed class PriceTag
{
    /// <summary>Digit objects: enough for any 32-bit amount, so no price is ever cut.</summary>
    public const int MaxDigits = 10;
    /// <summary>Offsets from the cursor of the first digit, the digit pitch, and the currency icon.</summary>
    public const float DigitsX = 50, DigitStep = 16;
    // One digit slot before the digits and level with them: lower down it sat on the flag's banner
    // and the tavern's chimney, where its gold and blue were lost.
    public const float IconX = DigitsX - DigitStep;

    public readonly List<SceneObject> Digits = new(MaxDigits);
    public readonly SceneObject CoinIcon, CrystalIcon;
    public SpriteAtlas NumberAtlas { get; private set; }

    private readonly List<int> _digitValues = new(MaxDigits);
    private readonly Sprite[] _digitSprites = new Sprite[10];

    public PriceTag(Scene scene)
    {
        for (int i = 0; i < MaxDigits; i++)
        {
            var digit = HudObjects.Create(scene, "数字", 1f);
            digit.SetActive(false);
            Digits.Add(digit);
        }
        LoadDigits();
        CrystalIcon = HudObjects.Create(scene, "水晶", 0.75f);
        CoinIcon = HudObjects.Create(scene, "金币", 0.75f);
        CrystalIcon.SetActive(false);
        CoinIcon.SetActive(false);
    }

    private void LoadDigits()
    {
        const string atlasPath = "图集/数字";
        // The atlas may be one described picture or a folder of one picture per digit.
        if (Resources.Resolve(atlasPath + ".atlas", ".json") != null || Resources.Exists(atlasPath))
            NumberAtlas = Resources.LoadAtlas(atlasPath);
        for (int d = 0; d < 10; d++)
        {
            string name = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _digitSprites[d] = NumberAtlas?.GetSprite(name) ?? Resources.LoadSprite(atlasPath + "/" + name);
        }
    }

    /// <summary>Shows <paramref name="amount"/> of currency <paramref name="kind"/> beside the cursor at <paramref name="at"/>; nothing for a free level.</summary>
    public void Show(Vector3 at, int kind, int amount)
    {
        _digitValues.Clear();
        for (int a = amount; a > 0; a /= 10) _digitValues.Insert(0, a % 10);

        bool priced = amount >= 1;
        var icon = new Vector3(at.X + IconX, at.Y, 0);
        Place(CoinIcon, priced && kind == Currency.Coin, icon);
        Place(CrystalIcon, priced && kind != Currency.Coin, icon);

        for (int i = 0; i < Digits.Count; i++)
        {
            var o = Digits[i];
            if (i < _digitValues.Count)
            {
                o.SetActive(true);
                o.localPosition = new Vector3(at.X + DigitsX + DigitStep * i, at.Y, 0);
                var drawer = o.GetSpriteDrawerInChildren();
                if (drawer != null) drawer.sprite = _digitSprites[_digitValues[i]];
            }
            else o.SetActive(false);
        }
    }

    public void Hide()
    {
        foreach (var d in Digits) d.SetActive(false);
        CoinIcon.SetActive(false);
        CrystalIcon.SetActive(false);
    }

    private static void Place(SceneObject o, bool shown, Vector3 at)
    {
        o.SetActive(shown);
        if (shown) o.localPosition = at;
    }
}
