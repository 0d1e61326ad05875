/*
 * Holds the chest slots and passes work between them and the panel's mediator. InitUI collects the
 * slots, OnAddListener hooks their buttons and registers the mediator, and InitUIData asks that
 * mediator for the first drawing, so the mediator must be registered by then. Taps go out through
 * onClickBoxItem; the mediator calls back into the Update methods with rack data.
 */
using System.Collections.Generic;
using Engine;

namespace Tennis;

/// <summary>The main menu's chest panel: four slots mirroring the chest rack, slot i showing rack slot i.</summary>
public class UIBoxPanelMain : UIBaseWindow
{
    public readonly List<UIBoxPanelItem> boxItems = new();

    private readonly List<Engine.UI.Button?> _buttons = new();

    public override void InitUI()
    {
        base.InitUI();
        boxItems.Clear();
        for (int i = 0; i < BoxManager.SlotCount; i++)
        {
            if (Utils.GetComponentOfParentFromName<UIBoxPanelItem>(Transform, "Slot" + i) is { } slot)
            {
                slot.Create();
                boxItems.Add(slot);
            }
        }
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        Log.Info("OnAddListener");
        _buttons.Clear();
        for (int i = 0; i < boxItems.Count; i++)
        {
            // Each handler needs its own copy: a lambda captures the variable, so using i would
            // give every button the loop's final value, 4 with four slots.
            int index = i;
            Engine.UI.Button? button = boxItems[i].Button;
            button?.OnClick.AddListener(() => onClickBoxItem(index));
            _buttons.Add(button);
        }
        App.GateManager.registerMediator(new UIBoxPanelMainMediator(this));
    }

    public override void OnRemoveListener()
    {
        Log.Info("OnRemoveListener");
        foreach (Engine.UI.Button? b in _buttons)
        {
            b?.OnClick.RemoveAllListeners();
        }
        _buttons.Clear();
        App.GateManager.removeMediator(MediatorId.MEDIATOR_BOX_PANEL);
        base.OnRemoveListener();
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        Mediator?.UpdateBoxData();
    }

    public void onClickBoxItem(int id)
    {
        if (id < 0 || id >= boxItems.Count || boxItems[id] is not { } item)
        {
            return;
        }
        Mediator?.UpdateOpenWindow(item);
    }

    public void UpdateBoxItemsData(List<BoxItem> boxList)
    {
        Log.Info("UpdateBoxItemsData");
        // Stops at the end of the shorter list, so a missing slot or a short rack list does not
        // lead to an index out of range.
        for (int i = 0; i < boxItems.Count && i < boxList.Count; i++)
        {
            boxItems[i].UpdateBoxStateData(boxList[i]);
        }
    }

    /// <summary>
    /// While a chest is unlocking, every slot is sent to "Empty"; otherwise only slots last drawn
    /// as UNLOCK are sent to "Loop", and the rest get no trigger. Slots must therefore be redrawn
    /// before this call.
    /// </summary>
    public void UpdateBoxShowUnlockAnim(bool isProgress)
    {
        foreach (UIBoxPanelItem item in boxItems)
        {
            if (isProgress)
            {
                item.UpdateShowUnlockAnim(false);
            }
            else if (item.BoxShowState == EBoxShowState.UNLOCK)
            {
                item.UpdateShowUnlockAnim(true);
            }
        }
    }

    public void UpdateProgressCoundDown(BoxItem item)
    {
        if (item.BoxServer != null && GetBoxPanelItemForId(item.BoxServer.Bid) is { } slot)
        {
            slot.UpdateBoxStateData(item);
        }
    }

    public UIBoxPanelItem? GetBoxPanelItemForId(uint id) => boxItems.Find(b => b.BoxId == id);

    private UIBoxPanelMainMediator? Mediator => App.GateManager.retrieveMediator(MediatorId.MEDIATOR_BOX_PANEL) as UIBoxPanelMainMediator;
}
