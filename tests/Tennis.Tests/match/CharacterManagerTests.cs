namespace Tennis.Tests.match;

public class CharacterManagerTests
{
    [Fact]
    public void A_look_up_by_id_answers_what_the_pool_holds_as_characters_are_added()
    {
        var manager = new CharacterManager(new CourtSettingGDSData());
        // Two ids, the first again (the first character stays), a third id, and the id 0 a look-up may ask for.
        (uint Id, Character Character)[] added = { (5, new Character()), (9, new Character()), (5, new Character()), (7, new Character()) };
        uint[] asked = { 0, 5, 7, 9, 11 };
        Assert.Null(manager.GetPlayerById(0));
        foreach ((uint id, Character character) in added)
        {
            manager.AddPoolCharacter(id, character);
            foreach (uint a in asked)
            {
                Character? expected = manager.PlayerPools.TryGetValue(a, out Character? c) ? c : null;
                Assert.Same(expected, manager.GetPlayerById(a));
            }
        }
        Assert.Same(added[0].Character, manager.GetPlayerById(5));
    }
}
