namespace Engine.Java;

/// <summary>A component that takes messages from the Java side addressed to its object and a method name.</summary>
public interface INativeMessageReceiver
{
    /// <summary>Handles the message when this component has the method; false when it has not.</summary>
    bool ReceiveNativeMessage(string method, string message);
}
