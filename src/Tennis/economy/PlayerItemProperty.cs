using System.Collections.Generic;

namespace Tennis;

/// <summary>The player's attribute totals from the worn items: at their current levels and at their maximum levels.</summary>
public class PlayerItemProperty
{
    private readonly Dictionary<EItemProperty, int> _cur = new();
    private readonly Dictionary<EItemProperty, int> _max = new();

    /// <summary>Sets Power..Speed of both maps to 0.</summary>
    public void Clear()
    {
        for (EItemProperty p = EItemProperty.Power; p <= EItemProperty.Speed; p++)
        {
            _cur[p] = 0;
            _max[p] = 0;
        }
    }

    public void UpdatePlayerProp(EItemProperty prop, int curNum, int maxNum)
    {
        _cur[prop] = curNum;
        _max[prop] = maxNum;
    }

    public int GetCurPropertyNum(EItemProperty prop) => _cur.GetValueOrDefault(prop);

    public int GetMaxPropertyNum(EItemProperty prop) => _max.GetValueOrDefault(prop);
}
