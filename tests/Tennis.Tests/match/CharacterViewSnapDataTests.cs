namespace Tennis.Tests.match;

public class CharacterViewSnapDataTests
{
    // An ended match's saved views hand their action copies on to later views. A later view must get copies of the
    // right class with its own values, and no copy may stay shared with the view that handed it on: refilling that
    // view (as a view still in use would be) must leave the later view's copies as they were.
    [Fact]
    public void Action_copies_handed_on_hold_the_later_views_values_and_are_its_alone()
    {
        var ended = new CharacterViewSnapData();
        ended.SetActions([new CharacterActionServe { HitTime = 1.5f, ServePower = 0.25f }, new CharacterActionMove { CurrentTime = 3 }]);
        ended.ReturnActionCopies();
        Assert.Empty(ended.Actions);

        var later = new CharacterViewSnapData();
        later.SetActions([new CharacterActionMove { CurrentTime = 7 }, new CharacterActionServe { HitTime = 2f, ServePower = 0.5f }]);
        ended.SetActions([new CharacterActionServe { HitTime = 9f, ServePower = 9f }, new CharacterActionMove { CurrentTime = 9 }]);

        Assert.Equal(7, Assert.IsType<CharacterActionMove>(later.Actions[0]).CurrentTime);
        var serve = Assert.IsType<CharacterActionServe>(later.Actions[1]);
        Assert.Equal((2f, 0.5f), (serve.HitTime, serve.ServePower));
        Assert.DoesNotContain(later.Actions, a => ended.Actions.Contains(a));
    }

    // The copies handed on are kept apart from the logic's unused records: a record is not reset when it is reused, so
    // a copy taken as one would start the logic's record (a serve's opening record sets nothing) from a view's values.
    [Fact]
    public void Action_copies_handed_on_never_come_back_as_the_logics_records()
    {
        using var game = new TestGame();
        var ended = new CharacterViewSnapData();
        ended.SetActions([new CharacterActionServe { SubState = E_ServeState.SS_TOUCH, ServePower = 0.25f }, new CharacterActionMove { CurrentTime = 3 }]);
        var copies = ended.Actions.ToList();
        ended.ReturnActionCopies();

        CharacterAction serve = CharacterActionFactory.Create(CharacterAction.E_TYPE.E_SERVE)!;
        CharacterAction move = CharacterActionFactory.Create(CharacterAction.E_TYPE.E_MOVE)!;
        Assert.DoesNotContain(serve, copies);
        Assert.DoesNotContain(move, copies);
        Assert.Equal(E_ServeState.SS_NONE, Assert.IsType<CharacterActionServe>(serve).SubState);
    }
}
