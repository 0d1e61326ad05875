using GameServer;

namespace Tennis.Tests.ui;

/// <summary>A device of the profile and its player file on the local server, made before the game starts, at a chosen guide step.</summary>
internal static class LobbyPlayerFile
{
    public static void Write(string profileDir, string serverDir, uint guideStep, DateTimeOffset now, Action<PlayerRecord>? edit = null)
    {
        string deviceId = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray());
        Directory.CreateDirectory(Path.Combine(profileDir, "host"));
        File.WriteAllText(Path.Combine(profileDir, "host", "device-id"), deviceId);
        var store = new PlayerStore(serverDir);
        PlayerRecord player = store.GetOrCreate(deviceId, now);
        player.guideStep = guideStep;
        edit?.Invoke(player);
        store.Save(player);
    }
}
