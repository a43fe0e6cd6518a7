namespace Tidehop.Engine.Services;

/// <summary>Thrown by <see cref="JsonCodec.FromJson{T}"/> when a text is not a readable record of the asked type.</summary>
public sealed class JsonCodecException : Exception
{
    public JsonCodecException(string message, Exception? inner = null) : base(message, inner) { }
}
