using System;
using System.Collections.Generic;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>One section of the shop's list: its offers in order and the buttons bound to them.</summary>
public abstract class UIShopSection : UIBaseWindow
{
    public readonly List<UIShopItem> shopItems = new();
    private readonly List<(Button Button, Action Action)> _bound = new();

    public override void InitUI()
    {
        base.InitUI();
        shopItems.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<UIShopItem>() is { } item)
            {
                item.Create();
                shopItems.Add(item);
            }
        }
    }

    /// <summary>Binds every offer's button to the mediator's action for its product; binding again replaces the old bindings.</summary>
    public void InitListener(UIShopMediator mediator)
    {
        Unbind();
        foreach (UIShopItem item in shopItems)
        {
            if (item.btnItem is not { } button)
            {
                continue;
            }
            // The id is read at the tap: a refill may change the offer a button sells.
            Action action = () => OnClickItem(mediator, item);
            button.OnClick.AddListener(action);
            _bound.Add((button, action));
        }
    }

    public override void OnRemoveListener()
    {
        Unbind();
        base.OnRemoveListener();
    }

    protected abstract void OnClickItem(UIShopMediator mediator, UIShopItem item);

    private void Unbind()
    {
        foreach ((Button button, Action action) in _bound)
        {
            button.OnClick.RemoveListener(action);
        }
        _bound.Clear();
    }
}
