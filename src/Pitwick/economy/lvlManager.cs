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

    /// <summary>The level number, the bar and "gathered/needed" as they stand.</summary>
    public void ShowLevel()
    {
        if (Currentlvl != 0) CurrentlvlText.text = Currentlvl.ToString(CultureInfo.CurrentCulture);
        float fill = EXPtoTheNExtLvl > 0f ? CurrentEXP / EXPtoTheNExtLvl : 0f;
        LvlBarImage.LocalScale = new Vector3(float.IsFinite(fill) ? fill : 0f, 1f, 1f);
        CurrentExp.text = CurrentEXP.ToString("0.", CultureInfo.CurrentCulture) + "/" + EXPtoTheNExtLvl.ToString("0.", CultureInfo.CurrentCulture);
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
