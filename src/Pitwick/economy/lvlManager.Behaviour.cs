/*
 * Once a second a coroutine redraws the level, bar and experience text, then pays at most one
 * level-up. Because drawing precedes the check, a new level and its threshold appear on the
 * following pass. The banner runs in its own coroutine, so the loop keeps ticking meanwhile.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pitwick.Platform.Animation;

namespace Pitwick.Economy;

// The player's level: experience from quests and chests fills the bar; a full bar is a level-up
// that pays fossils and slides a banner in.
public sealed partial class lvlManager
{
    protected override void Start()
    {
        // Derives the threshold from the level, so level 3 needs 45; level 0 keeps the threshold
        // it already has.
        if (Currentlvl != 0) EXPtoTheNExtLvl = 15f * Currentlvl;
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

    public void LvlMethod()
    {
        if (Currentlvl != 0) CurrentlvlText.text = Currentlvl.ToString(CultureInfo.CurrentCulture);
        float fill = EXPtoTheNExtLvl > 0f ? CurrentEXP / EXPtoTheNExtLvl : 0f;
        LvlBarImage.LocalScale = new Vector3(float.IsFinite(fill) ? fill : 0f, 1f, 1f);
        CurrentExp.text = CurrentEXP.ToString("0.", CultureInfo.CurrentCulture) + "/" + EXPtoTheNExtLvl.ToString("0.", CultureInfo.CurrentCulture);
        // Exactly reaching the threshold counts as a level-up.
        if (CurrentEXP < EXPtoTheNExtLvl) return;

        // Surplus carries over, so subtract before the threshold is replaced below: 40 experience
        // at level 1 (needs 15) leaves 25, pays 10 fossils and next needs 30.
        CurrentEXP -= EXPtoTheNExtLvl;
        Currentlvl += 1;
        int reward = 5 * Currentlvl;
        LvlUPText.text = _loc.CurrentLanguage == "ru_RU"
            ? "Ты получаешь" + " " + reward.ToString(CultureInfo.CurrentCulture) + " Ископаемых!"
            : "You get " + reward.ToString(CultureInfo.CurrentCulture) + " Fossils!";
        _moneyScore.fossilsScore += reward;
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
            // Cleared before the wait, so the next call during those five seconds skips the sound
            // and slide.
            isGone = false;
            yield return Wait(5f);
            LvlUpGO.TweenMoveY(targetForLVLup.Position.Y + 4f, 1f);
        }
        isGone = true;
    }
}
