/*
 * Collects the attribute rows among its direct children and feeds them player totals. A row's
 * place in propItems is cast to the EItemProperty it shows, so child order must match the enum.
 * InitUI has to run first, since an empty list makes both updates do nothing.
 */
using System.Collections.Generic;
using Engine;

namespace Tennis;

/// <summary>The player's attributes, one row each from Power to Speed: the totals, or the totals beside a previewed item's.</summary>
public class UIEquipPlayerProperty : UIBaseWindow
{
    public readonly List<UIEquipItemProperty> propItems = new();

    public override void InitUI()
    {
        base.InitUI();
        // Without this a second run would list rows twice and give the copies attribute numbers
        // past the real ones.
        propItems.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<UIEquipItemProperty>() is { } row)
            {
                row.Create();
                propItems.Add(row);
            }
        }
    }

    public void UpdateUIData(PlayerItemProperty p)
    {
        for (int i = 0; i < propItems.Count; i++)
        {
            var prop = (EItemProperty)i;
            propItems[i].UpdatePlayerUiNormalData(p.GetCurPropertyNum(prop), p.GetMaxPropertyNum(prop), prop);
        }
    }

    public void UpdateUICompData(PlayerItemProperty self, PlayerItemProperty select)
    {
        for (int i = 0; i < propItems.Count; i++)
        {
            var prop = (EItemProperty)i;
            // A total of 120 against a previewed 135 makes the row show "+15".
            propItems[i].UpdatePlayerUiCompData(self.GetCurPropertyNum(prop), select.GetCurPropertyNum(prop), select.GetMaxPropertyNum(prop), prop);
        }
    }
}
