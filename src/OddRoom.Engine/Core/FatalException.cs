namespace OddRoom.Engine.Core;

/// <summary>
/// An error the game cannot run past ("Cannot start game"). Thrown from a component step, it is
/// logged like any other, and the runtime keeps it in <see cref="Runtime.Fatal"/> so the host can
/// show it and stop with a non-zero exit code.
/// </summary>
public class FatalException(string message, Exception? inner = null) : Exception(message, inner);
