using Pitwick.Economy;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Storage;

namespace Pitwick.Services;

/// <summary>
/// The player's choices of how the game is shown: level numbers on the pieces (off unless chosen) and
/// the notation of amounts (the game's suffixes unless chosen). Kept in the preference store beside the
/// language, under keys of their own, so the game state record keeps its form.
/// </summary>
public sealed class DisplaySettings : Component
{
    public const string LevelNumbersKey = "LevelNumbersPitwick";
    public const string NumberFormatKey = "NumberFormatPitwick";
    public const string SuffixesText = "suffixes";
    public const string ScientificText = "scientific";

    /// <summary>Each piece and gallery cell shows its level number.</summary>
    public bool LevelNumbers { get; private set; }

    /// <summary>How amounts are written.</summary>
    public NumberNotation Notation { get; private set; }

    /// <summary>Raised after a choice changes (the settings rows show the new state).</summary>
    public event Action? Changed;

    PreferenceStore Prefs => Scene.Services.Prefs;

    bool _loaded;

    /// <summary>Reads the stored choices; the scene build calls it, so the rows show them from the first frame.</summary>
    public void Load()
    {
        _loaded = true;
        LevelNumbers = ReadLevelNumbers();
        Notation = ReadNotation();
        FormatNumsHelper.Notation = Notation;
    }

    // Before any label writes its first amount.
    protected override void Awake()
    {
        if (!_loaded) Load();
    }

    public void SetLevelNumbers(bool on)
    {
        LevelNumbers = on;
        Prefs.SetInt(LevelNumbersKey, on ? 1 : 0);
        Changed?.Invoke();
    }

    public void SetNotation(NumberNotation notation)
    {
        Notation = notation;
        FormatNumsHelper.Notation = notation;
        Prefs.SetString(NumberFormatKey, notation == NumberNotation.Scientific ? ScientificText : SuffixesText);
        Changed?.Invoke();
    }

    public void ToggleLevelNumbers() => SetLevelNumbers(!LevelNumbers);

    public void ToggleNotation() => SetNotation(Notation == NumberNotation.Scientific ? NumberNotation.Suffixes : NumberNotation.Scientific);

    // The notation outlives the scene on its thread; the next game there starts from its own setting.
    protected override void OnDestroy() => FormatNumsHelper.Notation = NumberNotation.Suffixes;

    protected override void OnApplicationQuit() => FormatNumsHelper.Notation = NumberNotation.Suffixes;

    bool ReadLevelNumbers()
    {
        if (!Prefs.HasKey(LevelNumbersKey)) return false;
        int stored = Prefs.GetInt(LevelNumbersKey, -1);
        if (stored is 0 or 1) return stored == 1;
        // Left as written: the player's next choice replaces it.
        Scene.Log.Warning($"the stored \"{LevelNumbersKey}\" is not 0 or 1; level numbers stay off");
        return false;
    }

    NumberNotation ReadNotation()
    {
        if (!Prefs.HasKey(NumberFormatKey)) return NumberNotation.Suffixes;
        switch (Prefs.GetString(NumberFormatKey, ""))
        {
            case SuffixesText: return NumberNotation.Suffixes;
            case ScientificText: return NumberNotation.Scientific;
            default:
                Scene.Log.Warning($"the stored \"{NumberFormatKey}\" is neither \"{SuffixesText}\" nor \"{ScientificText}\"; amounts are shown with suffixes");
                return NumberNotation.Suffixes;
        }
    }
}
