using Engine;

namespace Tennis;

/// <summary>The lobby avatar's manager on the UI root; loads its parts asynchronously.</summary>
public class AvatarManager : Component
{
    public bool IsInited { get; private set; }

    /// <summary>Starts loading the avatar; returns at once.</summary>
    public void Init()
    {
        IsInited = true;
        // Stand-in: the avatar's model loads clear this condition when they finish, once they exist.
        App.SceneMgr?.CheckProgressMask(ESceneMask.CHARACTER_LOADER_MASK);
    }

    /// <summary>The worn racket, shoes and clothes the avatar is to wear; kept until the avatar's models load them.</summary>
    public (EquipItem? Racket, EquipItem? Shoes, EquipItem? Clothes) Worn { get; private set; }

    /// <summary>Dresses the avatar in the worn items.</summary>
    public void UpdatelayerEquip(EquipItem? racket, EquipItem? shoes, EquipItem? clothes) => Worn = (racket, shoes, clothes);
}
