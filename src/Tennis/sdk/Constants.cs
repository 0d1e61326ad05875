namespace Orvane;

/// <summary>The SDK's numeric vocabulary.</summary>
public static class Constants
{
    public const int kProductTypeSubscript = 1;
    public const int kProductTypeConsume = 2;
}
