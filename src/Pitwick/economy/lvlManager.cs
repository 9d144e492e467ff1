using System.Collections;
using System.Globalization;
using System.Numerics;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Economy;

/// <summary>The player's level and experience, and the level-up banner.</summary>
public sealed class lvlManager : Component
{
    /// <summary>The player's level; 0 in a new game.</summary>
    public int Currentlvl;
    /// <summary>Experience gathered towards the next level.</summary>
    public float CurrentEXP;
    /// <summary>Experience the next level needs: 5 for the first, then 15 per level.</summary>
    public float EXPtoTheNExtLvl = 5f;

    /// <summary>The level-up banner is out of view.</summary>
    internal bool isGone = true;
    /// <summary>The experience bar; its horizontal scale is the fill.</summary>
    internal GameObject LvlBarImage = null!;
    /// <summary>The level number.</summary>
    internal Label CurrentlvlText = null!;
    /// <summary>Gathered and needed experience.</summary>
    internal Label CurrentExp = null!;
    /// <summary>The reward text inside the banner.</summary>
    internal Label LvlUPText = null!;
    /// <summary>The level-up banner.</summary>
    internal GameObject LvlUpGO = null!;
    /// <summary>Marker whose height is where the banner shows.</summary>
    internal GameObject targetForLVLup = null!;

    internal MoneyScore _moneyScore = null!;
    internal LocalizationManager _loc = null!;
    internal audioManager _audio = null!;

    // The player's level: experience from quests and chests fills the bar; a full bar is a level-up
    // that pays fossils and slides a banner in.

    protected override void Start()
    {
        if (Currentlvl != 0) EXPtoTheNExtLvl = 15f * Currentlvl;
        // The restored level and experience from the first frame, not a second later.
        ShowLevel();
        StartCoroutine(LevelLoop());
    }

    IEnumerator LevelLoop()
    {
        while (true)
        {
            yield return Wait(1f);
            LvlMethod();
        }
    }

    // The texts of the last ShowLevel and what they were made from: shown once a second, they are
    // made again only when a number (or the culture that writes it) changed.
    string? _levelText, _expText;
    int _levelShown;
    uint _expBits, _neededBits;
    CultureInfo? _levelCulture, _expCulture;

    /// <summary>The level number, the bar and "gathered/needed" as they stand.</summary>
    public void ShowLevel()
    {
        var culture = CultureInfo.CurrentCulture;
        if (Currentlvl != 0)
        {
            if (_levelText is null || _levelShown != Currentlvl || !ReferenceEquals(_levelCulture, culture))
            {
                _levelText = Currentlvl.ToString(culture);
                _levelShown = Currentlvl;
                _levelCulture = culture;
            }
            CurrentlvlText.text = _levelText;
        }
        float fill = EXPtoTheNExtLvl > 0f ? CurrentEXP / EXPtoTheNExtLvl : 0f;
        LvlBarImage.LocalScale = new Vector3(float.IsFinite(fill) ? fill : 0f, 1f, 1f);
        uint exp = BitConverter.SingleToUInt32Bits(CurrentEXP), needed = BitConverter.SingleToUInt32Bits(EXPtoTheNExtLvl);
        if (_expText is null || exp != _expBits || needed != _neededBits || !ReferenceEquals(_expCulture, culture))
        {
            _expText = CurrentEXP.ToString("0.", culture) + "/" + EXPtoTheNExtLvl.ToString("0.", culture);
            _expBits = exp;
            _neededBits = needed;
            _expCulture = culture;
        }
        CurrentExp.text = _expText;
    }

    public void LvlMethod()
    {
        ShowLevel();
        if (CurrentEXP < EXPtoTheNExtLvl) return;

        CurrentEXP -= EXPtoTheNExtLvl;
        Currentlvl += 1;
        int reward = 5 * Currentlvl;
        LvlUPText.text = _loc.CurrentLanguage == "ru_RU"
            ? "Ты получаешь" + " " + reward.ToString(CultureInfo.CurrentCulture) + " Ископаемых!"
            : "You get " + reward.ToString(CultureInfo.CurrentCulture) + " Fossils!";
        _moneyScore.fossilsScore += reward;
        _moneyScore.ShowMoney();
        LvlUpGO.TweenMoveY(targetForLVLup.Position.Y + 4f, 0f);
        StartCoroutine(EnumLvlUp());
        EXPtoTheNExtLvl = 15f * Currentlvl;
    }

    public IEnumerator EnumLvlUp()
    {
        if (isGone)
        {
            _audio.PlayAudioLvl();
            LvlUpGO.TweenMoveY(targetForLVLup.Position.Y, 1f);
            isGone = false;
            yield return Wait(5f);
            LvlUpGO.TweenMoveY(targetForLVLup.Position.Y + 4f, 1f);
        }
        isGone = true;
    }
}
