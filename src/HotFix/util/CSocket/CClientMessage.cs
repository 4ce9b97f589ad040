/*
 * Frames any protobuf message together with a protocol number, so the body type can be picked at
 * run time instead of being fixed by a schema. Serialising asks CalculateSize for the length, then
 * InternalWriteTo emits the fields; the two must agree byte for byte. Parsing runs through
 * InternalMergeFrom, which fills the body instance handed to the constructor, so a reader must
 * know the body type beforehand, as ParserFor does. Merging and cloning move bodies between
 * instances as bytes, because only IMessage is known here.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace HotFix_Orvane.CSocket;

/// <summary>
/// The socket message envelope: a protocol number (field 1, uint32) and the body message (field 2).
/// Both are set by the constructor; parsing merges into the body given there.
/// </summary>
public sealed class CClientMessage : IMessage<CClientMessage>, IBufferMessage
{
    public const int ProtocolFieldNumber = 1;
    public const int MsgFieldNumber = 2;

    private static readonly Lazy<MessageDescriptor> s_descriptor = new(BuildDescriptor);

    /// <summary>
    /// Stays null until a tag other than the two known ones is read; the collected fields are
    /// written back after the body, so they survive a parse and rewrite.
    /// </summary>
    private UnknownFieldSet? _unknownFields;

    /// <summary>Creates the envelope of <paramref name="msg"/> for <paramref name="protocol"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="msg"/> is missing.</exception>
    public CClientMessage(ushort protocol, IMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        Protocol = protocol;
        Msg = msg;
    }

    /// <summary>The message's protocol number.</summary>
    public ushort Protocol { get; private set; }

    /// <summary>The body.</summary>
    public IMessage Msg { get; }

    /// <summary>Describes the envelope with the body as a length-delimited field.</summary>
    public static MessageDescriptor Descriptor => s_descriptor.Value;

    MessageDescriptor IMessage.Descriptor => Descriptor;

    /// <summary>A parser that reads envelopes whose bodies are <typeparamref name="TBody"/>.</summary>
    public static MessageParser<CClientMessage> ParserFor<TBody>()
        where TBody : IMessage<TBody>, new()
        => new(() => new CClientMessage(0, new TBody()));

    /// <summary>
    /// Zero counts as unset, as in proto3, so merging an envelope with protocol 0 keeps the current
    /// number.
    /// </summary>
    public void MergeFrom(CClientMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Protocol != 0)
        {
            Protocol = message.Protocol;
        }

        Msg.MergeFrom(message.Msg.ToByteString());
        _unknownFields = UnknownFieldSet.MergeFrom(_unknownFields, message._unknownFields);
    }

    public void MergeFrom(CodedInputStream input) => input.ReadRawMessage(this);

    public void WriteTo(CodedOutputStream output) => output.WriteRawMessage(this);

    /// <summary>
    /// Must mirror InternalWriteTo. Protocol 300 with a 5-byte body gives 1 + 2 for the number and
    /// 1 + 1 + 5 for the tag, length prefix and body: 10 bytes.
    /// </summary>
    public int CalculateSize()
    {
        var size = 0;
        if (Protocol != 0)
        {
            size += 1 + CodedOutputStream.ComputeUInt32Size(Protocol);
        }

        // Counted even for an empty body, which still takes a tag and a zero length, 2 bytes.
        size += 1 + CodedOutputStream.ComputeMessageSize(Msg);
        if (_unknownFields is not null)
        {
            size += _unknownFields.CalculateSize();
        }

        return size;
    }

    void IBufferMessage.InternalMergeFrom(ref ParseContext input)
    {
        uint tag;
        // ReadTag returns 0 at the end of the input, which ends the loop.
        while ((tag = input.ReadTag()) != 0)
        {
            switch (tag)
            {
                case (ProtocolFieldNumber << 3) | 0:
                    var protocol = input.ReadUInt32();
                    // Checked before the cast, which would otherwise wrap 65537 to 1 and pass for
                    // another protocol.
                    if (protocol > ushort.MaxValue)
                    {
                        throw new InvalidDataException($"Protocol number {protocol} of a client message is out of the 16-bit range.");
                    }

                    Protocol = (ushort)protocol;
                    break;
                case (MsgFieldNumber << 3) | 2:
                    // Merges into the existing body, so a repeated field 2 adds to it rather than
                    // replacing it.
                    input.ReadMessage(Msg);
                    break;
                default:
                    _unknownFields = UnknownFieldSet.MergeFieldFrom(_unknownFields, ref input);
                    break;
            }
        }
    }

    void IBufferMessage.InternalWriteTo(ref WriteContext output)
    {
        if (Protocol != 0)
        {
            output.WriteRawTag(ProtocolFieldNumber << 3);
            output.WriteUInt32(Protocol);
        }

        output.WriteRawTag((MsgFieldNumber << 3) | 2);
        output.WriteMessage(Msg);
        _unknownFields?.WriteTo(ref output);
    }

    public CClientMessage Clone()
    {
        // The body type needs a public parameterless constructor; going through bytes leaves the
        // copy's body independent of this one.
        var body = (IMessage)Activator.CreateInstance(Msg.GetType())!;
        body.MergeFrom(Msg.ToByteString());
        var copy = new CClientMessage(Protocol, body) { _unknownFields = UnknownFieldSet.Clone(_unknownFields) };
        return copy;
    }

    public bool Equals(CClientMessage? other)
        => other is not null
           && (ReferenceEquals(this, other)
               || (Protocol == other.Protocol && Equals(Msg, other.Msg) && Equals(_unknownFields, other._unknownFields)));

    public override bool Equals(object? obj) => Equals(obj as CClientMessage);

    /// <summary>
    /// Built from mutable state: merging into an envelope changes its hash, so don't do that while
    /// it is a dictionary key.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Protocol, Msg, _unknownFields);

    public override string ToString() => $"CClientMessage {{ Protocol = {Protocol}, Msg = {Msg} }}";

    private static MessageDescriptor BuildDescriptor()
    {
        var file = new FileDescriptorProto
        {
            Name = "orvane/csocket/client_message.proto",
            Package = "orvane.csocket",
            Syntax = "proto3",
        };
        var message = new DescriptorProto { Name = "CClientMessage" };
        message.Field.Add(new FieldDescriptorProto
        {
            Name = "protocol", Number = ProtocolFieldNumber, JsonName = "protocol",
            Type = FieldDescriptorProto.Types.Type.Uint32, Label = FieldDescriptorProto.Types.Label.Optional,
        });
        // Declared as bytes since no body type is known here; bytes and embedded messages share
        // wire type 2, so the tag matches the one written.
        message.Field.Add(new FieldDescriptorProto
        {
            Name = "msg", Number = MsgFieldNumber, JsonName = "msg",
            Type = FieldDescriptorProto.Types.Type.Bytes, Label = FieldDescriptorProto.Types.Label.Optional,
        });
        file.MessageType.Add(message);
        return FileDescriptor.BuildFromByteStrings([file.ToByteString()])[0].MessageTypes[0];
    }
}
