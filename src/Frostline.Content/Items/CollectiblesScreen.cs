using System.Numerics;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Menus.Collectibles;
using Slot = Frostline.Game.Menus.Collectibles.CollectibleInfo;

namespace Frostline.Content.Items;

/// <summary>What <see cref="CollectiblesScreen.Build"/> made.</summary>
public sealed record CollectiblesScreenParts(SceneObject Screen, CollectiblesList List, Slot[] Slots, CollectibleRotation Rotation, SceneObject Stage);

/// <summary>
/// The menu's collectibles screen: a row of slots (the keepsake's picture once found, a lock
/// before) over an area that turns the chosen keepsake's model as the player drags across it.
/// The models stand on a turntable in front of the menu's camera, one shown at a time.
/// </summary>
public static class CollectiblesScreen
{
    private static readonly Color LockColor = new(0.5f, 0.55f, 0.6f, 0.9f);

    /// <param name="stageAt">Where the turntable stands in the menu scene.</param>
    public static CollectiblesScreenParts Build(Transform parent, Vector3 stageAt, Func<string, string>? claim = null)
    {
        PickupTexts.Register();
        string N(string name) => claim?.Invoke(name) ?? name;

        var screen = MenuStyle.Fill(N("CollectiblesScreen"), parent);
        // Wired while switched off: the slots read the profile when they are switched on.
        screen.SetActive(false);
        var stage = new SceneObject(N("CollectiblesStage"));
        stage.Transform.Position = stageAt;
        var turntable = new SceneObject(N("CollectiblesTurntable"), stage.Transform);
        var list = screen.AddComponent<CollectiblesList>();
        list.items = PickupAssets.Collectibles.Select(info =>
        {
            var model = new SceneObject(N(info.name + "Model"), turntable.Transform);
            CollectibleModels.Build(info, model.Transform, 0.6f);
            var shown = model.AddComponent<CollectibleObject>();
            shown.info = info;
            model.SetActive(false);
            return shown;
        }).ToArray();

        // The drag area under the slots: the whole screen but the row of slots.
        var dragObj = MenuStyle.Fill(N("CollectiblesDrag"), screen.Transform, 0, 0, 0, 150);
        MenuStyle.Image(dragObj, new Color(0, 0, 0, 0.001f), raycast: true);
        var drag = dragObj.AddComponent<DragArea>();
        drag.UseDragThreshold = false;
        var rotation = dragObj.AddComponent<CollectibleRotation>();
        rotation.rotateObject = turntable.Transform;
        rotation.sensitive = 0.4f;

        var infos = PickupAssets.Collectibles;
        var slots = new Slot[infos.Length];
        const float size = 110f, gap = 16f;
        var left = -(infos.Length * size + (infos.Length - 1) * gap) / 2 + size / 2;
        for (var i = 0; i < infos.Length; i++)
        {
            var info = infos[i];
            var slotObj = MenuStyle.Box(N(info.name + "Slot"), screen.Transform, new Vector2(0.5f, 1), new Vector2(left + i * (size + gap), -24), new Vector2(size, size), new Vector2(0.5f, 1));
            var frame = MenuStyle.Image(slotObj, MenuStyle.PanelColor, raycast: true);
            var button = slotObj.AddComponent<Button>();
            button.Colors = MenuStyle.ColorsFor(MenuStyle.ButtonKind.Plain);
            var iconObj = MenuStyle.Box(N(info.name + "Icon"), slotObj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 16, size - 16));
            var icon = iconObj.AddComponent<Image>();
            icon.PreserveAspect = true;
            var lockObj = MenuStyle.Box(N(info.name + "Lock"), slotObj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 16, size - 16));
            MenuStyle.Label(lockObj, null, 44, LockColor, TextAnchor.MiddleCenter, bold: true).Value = "?";
            var slot = slotObj.AddComponent<Slot>();
            slot.collectiblesList = list;
            slot.collectibleIcon = icon;
            slot.collectibleFrame = frame;
            slot.collectibleButton = button;
            slot.collectibleLock = lockObj;
            slot.info = info;
            slots[i] = slot;
        }
        screen.SetActive(true);
        return new CollectiblesScreenParts(screen, list, slots, rotation, stage);
    }
}
