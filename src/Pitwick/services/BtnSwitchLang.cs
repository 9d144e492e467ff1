using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Services;

/// <summary>A language button; its object's name is the language code it switches to.</summary>
public sealed class BtnSwitchLang : Component
{
    /// <summary>Seconds a click locks every language button.</summary>
    public const float ClickLock = 1f;

    public LocalizationManager localizationManager = null!;
    /// <summary>Shows while this button's language is the current one.</summary>
    public GameObject? selectedMark;

    Button? _button;

    protected override void Start()
    {
        _button = gameObject.GetComponent<Button>();
        if (_button is null)
        {
            Scene.Log.Error($"the language button '{gameObject.Name}' has no button to click");
            return;
        }
        _button.onClick.AddListener(OnButtonClickM);
        if (localizationManager is not null) localizationManager.OnLanguageChanged += ShowMark;
        ShowMark();
    }

    protected override void OnDestroy()
    {
        _button?.onClick.RemoveListener(OnButtonClickM);
        if (localizationManager is not null) localizationManager.OnLanguageChanged -= ShowMark;
    }

    /// <summary>Marks the button of the language in use.</summary>
    public void ShowMark()
    {
        if (selectedMark is null || localizationManager is null) return;
        selectedMark.SetActive(localizationManager.CurrentLanguage == gameObject.Name);
    }

    /// <summary>Switches to the language named by this object, unless a click of the last second still locks the buttons.</summary>
    public void OnButtonClickM()
    {
        var manager = localizationManager;
        if (manager is null || manager.timer > 0f) return;
        manager.CurrentLanguage = gameObject.Name;
        manager.timer += ClickLock;
    }

    /// <summary>Every active language button runs the one shared lock down, so two of them halve it.</summary>
    protected override void Update()
    {
        var manager = localizationManager;
        if (manager is null) return;
        if (manager.timer > 0f) manager.timer -= Scene.Time.deltaTime;
        else manager.timer = 0f;
    }
}
