namespace Zezirevu.Network;

/// <summary>A message that travels in a packet body; <see cref="opcode"/> names its kind.</summary>
public interface IMessage
{
    /// <summary>The message kind, written after the flag byte.</summary>
    ushort opcode { get; set; }
}

/// <summary>A message that expects a response carrying the same <see cref="RpcId"/>.</summary>
public interface IRequest : IMessage
{
    /// <summary>Set by <see cref="Session.Call(IRequest)"/> before the request is sent.</summary>
    int RpcId { get; set; }
}

/// <summary>The answer to an <see cref="IRequest"/>, sent with flag 1.</summary>
public interface IResponse : IMessage
{
    /// <summary>0 for success; up to <see cref="ErrorCode.ERR_Exception"/> the caller inspects it, above it the call fails.</summary>
    int Error { get; set; }

    /// <summary>Text that goes with <see cref="Error"/>; may be null.</summary>
    string? Message { get; set; }

    /// <summary>The id of the request answered.</summary>
    int RpcId { get; set; }
}

/// <summary>
/// Turns message objects into packet bodies and back; supplied by the gameplay module, which owns
/// the table from opcode to message type.
/// </summary>
public interface IMessagePacker
{
    /// <summary>
    /// Builds the message of kind <paramref name="type"/> from <paramref name="count"/> bytes of
    /// <paramref name="bytes"/> at <paramref name="index"/>. The array is the parser's shared one:
    /// copy what must outlive the call.
    /// </summary>
    object DeserializeFrom(ushort type, byte[] bytes, int index, int count);

    /// <summary>The body bytes of <paramref name="msg"/>: no size, flag or opcode.</summary>
    byte[] SerializeToByteArray(IMessage msg);
}

/// <summary>Handles every received packet that is not the response to a pending call.</summary>
public interface IMessageDispatcher
{
    /// <summary>
    /// Called on the network thread; <paramref name="packet"/> refers to the parser's shared array
    /// and is valid only during the call.
    /// </summary>
    void Dispatch(Session session, Packet packet);
}

/// <summary>Plain <see cref="IResponse"/> storage, used for the failures the session makes itself.</summary>
public class ResponseMessage : IResponse
{
    /// <summary>The message kind; 0 in the failures the session makes itself.</summary>
    public ushort opcode { get; set; }

    /// <summary>The result code; <see cref="ErrorCode.ERR_SocketDisconnected"/> in the failures the session makes itself.</summary>
    public int Error { get; set; }

    /// <summary>Text that goes with <see cref="Error"/>; null in the failures the session makes itself.</summary>
    public string? Message { get; set; }

    /// <summary>The id of the request answered; 0 in the failures the session makes itself, which go straight to their call.</summary>
    public int RpcId { get; set; }
}

/// <summary>The code of a failed call, found inside the error that <see cref="Session.Call(IRequest)"/> raises.</summary>
public class RpcException : Exception
{
    /// <summary>The response's error code.</summary>
    public int Error { get; }

    /// <summary>The message reads "Error: {error} Message: {message}" (empty when <paramref name="message"/> is null).</summary>
    public RpcException(int error, string? message)
        : base($"Error: {error} Message: {message}")
    {
        Error = error;
    }

    /// <summary>As the two-argument form, with the error that caused it inside.</summary>
    public RpcException(int error, string? message, Exception? innerException)
        : base($"Error: {error} Message: {message}", innerException)
    {
        Error = error;
    }
}

/// <summary>Opcode ranges the session and the gameplay module's logging look at.</summary>
public static class OpcodeHelper
{
    private static readonly HashSet<ushort> needDebugLogMessageSet = [1];

    /// <summary>Opcodes above 10000 always go to the dispatcher, whatever the flag.</summary>
    public static bool IsClientHotfixMessage(ushort opcode) => opcode > 10000;

    /// <summary>Whether the gameplay module should log this kind; the library does not call it.</summary>
    public static bool IsNeedDebugLogMessage(ushort opcode) => opcode > 1000 || needDebugLogMessageSet.Contains(opcode);
}
