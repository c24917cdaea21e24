/*
 * Builds message objects by reflection, so that tests need no hand-written sample per class. Make
 * starts a private instance whose counters live for one message, and Value recurses through public
 * fields and writable properties, handing lists to Items. Read goes the other way: it creates an
 * empty message and lets it parse a byte range.
 */
using System.Collections;
using Kelvane.Lockstep.Messages;
using Kelvane.Lockstep.Messages.Frames;

namespace Kelvane.Lockstep.Tests;

/// <summary>Makes a message of any class in which every field has a value of its own.</summary>
internal sealed class SampleMessages
{
    public static readonly Type[] All =
    [
        .. typeof(BaseMsg).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(BaseMsg))),
    ];

    private readonly int _flagMask;
    /// <summary>
    /// Raised before use, so generated numbers start at 1 and never equal a field's default of
    /// zero.
    /// </summary>
    private int _next;
    private int _flags;

    private SampleMessages(int flagMask) => _flagMask = flagMask;

    /// <summary>The mask chooses which booleans are set, since they cannot all differ at once.</summary>
    public static BaseMsg Make(Type type, int flagMask = 1) => (BaseMsg)new SampleMessages(flagMask).Value(type);

    public static BaseMsg Read(Type type, byte[] bytes, int start, int end)
    {
        var message = (BaseMsg)Activator.CreateInstance(type)!;
        message.FromBytes(bytes, start, end);
        return message;
    }

    public static ServerFrame Frame(int tick) =>
        new()
        {
            tick = tick,
            Inputs = [new(tick, 0, [new InputCmd(9), new InputCmd([1, 2])]), new(tick, 1)],
            ServerInputs = [7],
        };

    private object Value(Type type)
    {
        if (type == typeof(string))
            return $"text é{++_next}";
        // Must come before the primitive test, because bool is primitive too. Boolean number n
        // takes bit n of the mask, so mask 1 sets just the first one met.
        if (type == typeof(bool))
            return ((_flagMask >> _flags++) & 1) != 0;
        if (type.IsPrimitive)
            return Convert.ChangeType(++_next, type);
        if (type.IsEnum)
            return Enum.ToObject(type, ++_next);
        if (type == typeof(ServerFrame))
            return Frame(++_next);
        if (type.IsAssignableTo(typeof(IList)))
            return Items(type);

        var value = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields())
            field.SetValue(value, Value(field.FieldType));
        foreach (var property in type.GetProperties().Where(p => p.CanWrite))
            property.SetValue(value, Value(property.PropertyType));

        // These two fields do not travel.
        if (value is Msg_PlayerInput input)
            input.InputDatas = null;
        // Reads startTick after the loops above have filled it, so the two frames carry
        // consecutive ticks.
        if (value is MutilFrames batch)
            batch.frames = [Frame(batch.startTick), Frame(batch.startTick + 1)];
        return value;
    }

    private object Items(Type type)
    {
        // GetElementType is null for a generic list, whose type argument then names the element.
        var items = Array.CreateInstance(type.GetElementType() ?? type.GenericTypeArguments[0], 2);
        for (var i = 0; i < items.Length; i++)
            items.SetValue(Value(items.GetType().GetElementType()!), i);
        return type.IsArray ? items : Activator.CreateInstance(type, items)!;
    }
}
