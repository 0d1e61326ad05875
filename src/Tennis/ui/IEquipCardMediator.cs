namespace Tennis;

/// <summary>
/// What an equipment card's buttons ask of the equipment screen's mediator (registered under
/// <see cref="MediatorId.MEDIATOR_GAME_EQUIP"/>); a card shown where no such mediator is registered, as in the
/// chest reveal, does only its own part of a tap.
/// </summary>
public interface IEquipCardMediator
{
    void OnClickEquipItem(uint itemId);

    void OnClickUseEquipItem(uint itemId);

    void OnClickInfoEquipItem(uint itemId);
}
