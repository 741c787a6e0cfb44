using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Settings;

namespace Frostline.Game.Menus;

/// <summary>
/// One page of PC options: each widget shows its value when the page opens and stores a change
/// at once (the file is written and the game follows it the same frame).
/// </summary>
public sealed class PcSettingsPage : Component
{
    private readonly List<Action> refreshers = new();
    private readonly List<Action> wirings = new();
    private readonly Subscriptions subscriptions = new();

    public static DesktopSettingsStore Store => DesktopSettingsStore.Default;

    public void AddSlider(Slider slider, Func<DesktopSettings, float> get, Action<DesktopSettings, float> set) =>
        AddSlider(slider, () => get(Store.Settings), v => Store.Change(s => set(s, v)));

    /// <summary>A slider over a value kept elsewhere (the game's own settings record).</summary>
    public void AddSlider(Slider slider, Func<float> get, Action<float> set)
    {
        refreshers.Add(() => slider.SetValueWithoutNotify(get()));
        wirings.Add(() => subscriptions.Add(slider.OnValueChanged(set)));
    }

    public void AddToggle(Toggle toggle, Func<DesktopSettings, bool> get, Action<DesktopSettings, bool> set)
    {
        refreshers.Add(() => toggle.SetIsOnWithoutNotify(get(Store.Settings)));
        wirings.Add(() => subscriptions.Add(toggle.OnValueChanged(v => Store.Change(s => set(s, v)))));
    }

    /// <summary>A row of toggles of which one is on: toggle i stands for choice i.</summary>
    public void AddChoice<T>(Toggle[] toggles, T[] choices, Func<T> get, Action<T> set)
    {
        refreshers.Add(() =>
        {
            var current = get();
            for (var i = 0; i < toggles.Length; i++) toggles[i].SetIsOnWithoutNotify(EqualityComparer<T>.Default.Equals(choices[i], current));
        });
        for (var i = 0; i < toggles.Length; i++)
        {
            var choice = choices[i];
            var toggle = toggles[i];
            wirings.Add(() => subscriptions.Add(toggle.OnValueChanged(on =>
            {
                if (on) set(choice);
            })));
        }
    }

    /// <summary>Something else to bring up to date when the page opens.</summary>
    public void AddRefresh(Action refresh) => refreshers.Add(refresh);

    public void AddButton(Button button, Action action) =>
        wirings.Add(() => subscriptions.Add(button.OnClick(action)));

    protected override void OnEnable()
    {
        Refresh();
        foreach (var wire in wirings) wire();
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void Refresh()
    {
        foreach (var refresh in refreshers) refresh();
    }
}
