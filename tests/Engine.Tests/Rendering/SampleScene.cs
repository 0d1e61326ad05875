using System.Numerics;
using Engine;
using Engine.Resources;

namespace Engine.Tests.Rendering;

/// <summary>Builds the sample court with characters from the shipped assets.</summary>
internal static class SampleScene
{
    public const float HalfLength = 11.885f;

    public static void UseShippedAssets()
    {
        EngineEnv.DataPath = Path.Combine(AppContext.BaseDirectory, "assets");
        SceneContent.Register();
    }

    public static GameObject Court() =>
        BuiltinResources.Load<ObjectTemplate>("Scenes/court01")?.Instantiate() ?? throw new InvalidOperationException("court template missing");

    /// <summary>A character on the near baseline (or at the given spot), facing the net.</summary>
    public static GameObject Character(Vector3? at = null)
    {
        GameObject c = BuiltinResources.Load<ObjectTemplate>("Models/Character")?.Instantiate() ?? throw new InvalidOperationException("character template missing");
        c.Transform.Position = at ?? new Vector3(0f, 0f, -HalfLength - 0.3f);
        return c;
    }
}
