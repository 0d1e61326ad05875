/*
 * Checks that an online match, started with its first parameter false, passes the opponent's known
 * endpoints on to the UDP peer made for player 2. The order of the accepted list does not matter.
 */
using System.Net;
using UdpSocket;

namespace Tennis.Tests.match;

public sealed class PrepareEndpointsTests
{
    [Fact]
    public void An_online_match_hands_every_known_endpoint_of_the_opponent_to_the_link()
    {
        using var game = new TestGame();
        App.Start();
        var known = new[] { new UdpEndpoint("127.0.0.1", 40001), new UdpEndpoint("127.0.0.2", 40002), new UdpEndpoint("127.0.0.3", 40003) };
        try
        {
            Match.Instance.Init(new MatchLogicFSMStartPara(false, 1, 2, "127.0.0.3", 40003, 16, 0) { knownEndpoints = known });
            game.Host.RunFrames(2);
            UdpPeer peer = App.UdpSocketMgr!.GetPeer(2)!;
            Assert.NotNull(peer);
            IPEndPoint[] accepted = peer.cfg.KnownEndpoints.ToArray();
            foreach (UdpEndpoint e in known)
            {
                Assert.Contains(new IPEndPoint(IPAddress.Parse(e.IP), e.Port), accepted);
            }
        }
        finally
        {
            // Runs even when an assertion fails, and the null checks cover an Init that left no
            // current match behind.
            Match.Current?.OnMatchEnd();
            Match.Current?.ClearMatch();
        }
    }
}
