/*
 * Steps a single Character through lockstep turns and compares the energy it loses with the change
 * in its z position. Each test creates the MatchRig first, then calls Place, which sets the clock
 * and the start position, and then Turn repeatedly. Expected costs and limits are read from the
 * game tables, so they follow the data.
 */
namespace Tennis.Tests.match;

public class StaminaRunTests
{
    private static Character Place(int z)
    {
        // Turn passes the same 4 as its game turn count, so the two have to change together.
        App.LockStepMgr!.gameTurnInterval = 25;
        App.LockStepMgr.gameTurnCountPerLockStepTurn = 4;
        var c = new Character();
        c.Init(new Character_Init_Data { x = 0, z = z, dir = 0, serverID = 1, playerInfo = new MatchPlayerInfo() });
        return c;
    }

    private static void Turn(Character c, int joyX, int joyY) =>
        c.DoLockStepTurnAction([new LockStepAction { PeerId = 1, JoyStickX = joyX, JoyStickY = joyY }], 4, 0);

    [Fact]
    public void Running_spends_stamina_for_the_distance_moved_and_standing_spends_none()
    {
        using var rig = new MatchRig();
        Character c = Place(-110000);
        FixedPoint max = c.Property.MaxEnergy;
        float perMetre = App.GDSMgr!.GetGDSObj<StaminaGDSData>().stamina_meters;
        for (int i = 0; i < 10; i++)
        {
            Turn(c, 0, 10000);
        }
        int moved = c.Snap.z + 110000;
        // Without a real run of over 2 m, the cost check below could pass on almost no movement.
        Assert.True(moved > 20000, "ran " + moved);
        double spent = (max - c.Property.Energy).ToFloat();
        // Positions are ten-thousandths of a metre: a move of 25000 must cost 2.5 times perMetre,
        // give or take rounding.
        Assert.InRange(spent, perMetre * moved / 10000.0 - 1e-4, perMetre * moved / 10000.0 + 1e-4);

        // Centred-stick turns let the run brake to a stop before the standing energy is read.
        for (int i = 0; i < 10; i++)
        {
            Turn(c, 0, 0);
        }
        Assert.Equal(E_MoveState.Stand, c.Snap.moveState);
        FixedPoint standing = c.Property.Energy;
        Turn(c, 0, 0);
        Turn(c, 0, 0);
        Assert.Equal(standing, c.Property.Energy);
    }

    [Fact]
    public void A_run_held_at_the_court_limit_spends_nothing_more()
    {
        using var rig = new MatchRig();
        CourtSettingGDSData court = App.GDSMgr!.GetGDSObj<CourtSettingGDSData>();
        int limit = -(int)(court.min_distance_to_net * 10000f);
        Character c = Place(limit - 2000);
        for (int i = 0; i < 5; i++)
        {
            Turn(c, 0, 10000);
        }
        Assert.Equal(limit, c.Snap.z);
        FixedPoint atLimit = c.Property.Energy;
        Turn(c, 0, 10000);
        Assert.Equal(limit, c.Snap.z);
        // The player still counts as moving, so the unchanged energy shows that cost follows
        // distance covered and not the move state.
        Assert.NotEqual(E_MoveState.Stand, c.Snap.moveState);
        Assert.Equal(atLimit, c.Property.Energy);
    }
}
