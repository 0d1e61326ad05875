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

    // The players a match makes answer for their own ids, but a player refused for an id already taken (the pool keeps
    // the first) must not: each look-up answers what the pool holds, also with a character added beside them.
    [Theory]
    [InlineData("main 1, opponent 2")]
    [InlineData("main 1, opponent 1")]
    [InlineData("opponent 2, main 2")]
    [InlineData("main 1, opponent 2, opponent 2")]
    [InlineData("main 1, main 1, opponent 2")]
    [InlineData("main 1, opponent 2, opponent 3")]
    [InlineData("main 1, opponent 2, added 3")]
    [InlineData("added 1, main 1, opponent 2")]
    public void The_players_made_for_a_match_answer_what_the_pool_holds(string made)
    {
        using var game = new TestGame();
        App.Start();
        game.Host.RunUntil(() => App.GDSMgr!.LoadedTableCount >= 23, 200);
        var manager = new CharacterManager(new CourtSettingGDSData());
        uint[] asked = { 0, 1, 2, 3 };
        foreach (string step in made.Split(", "))
        {
            string[] parts = step.Split(' ');
            uint id = uint.Parse(parts[1]);
            if (parts[0] == "added")
            {
                manager.AddPoolCharacter(id, new Character());
            }
            else
            {
                manager.CreatePlayer(id, parts[0] == "main", isPositive: true);
            }
            foreach (uint a in asked)
            {
                Character? expected = manager.PlayerPools.TryGetValue(a, out Character? c) ? c : null;
                Assert.Same(expected, manager.GetPlayerById(a));
            }
        }
    }
}
