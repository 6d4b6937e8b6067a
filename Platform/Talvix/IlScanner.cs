/*
 * Decodes raw IL far enough to find where each instruction starts, so that an operand byte equal
 * to the call opcode is not taken for a call. The static constructor fills two opcode tables by
 * reflection; the scan looks up each opcode there, sizes its operand and steps past both.
 * InterpretedBodyStore resolves the returned tokens to choose the calls to inline.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Talvix;

/// <summary>Walks IL bytes instruction by instruction.</summary>
internal static class IlScanner
{
    private static readonly OpCode?[] s_oneByte = new OpCode?[0x100];
    /// <summary>
    /// Indexed by the second byte of an opcode that starts with 0xFE.
    /// </summary>
    private static readonly OpCode?[] s_twoByte = new OpCode?[0x100];

    static IlScanner()
    {
        foreach (FieldInfo field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode code)
            {
                // Value is a signed short, so the cast turns a negative two-byte code into its bit
                // pattern: ceq gives 0xFE01 and lands in slot 0x01.
                ushort value = (ushort)code.Value;
                if (code.Size == 1)
                {
                    s_oneByte[value] = code;
                }
                else
                {
                    s_twoByte[value & 0xFF] = code;
                }
            }
        }
    }

    /// <summary>The metadata tokens of the direct calls (<c>call</c>, not <c>callvirt</c>) in <paramref name="il"/>.</summary>
    /// <exception cref="BadImageFormatException">The bytes are no valid instruction stream.</exception>
    public static List<int> DirectCallTokens(IReadOnlyList<byte> il)
    {
        var tokens = new List<int>();
        int offset = 0;
        while (offset < il.Count)
        {
            OpCode? code = il[offset] == 0xFE && offset + 1 < il.Count ? s_twoByte[il[offset + 1]] : s_oneByte[il[offset]];
            if (code is not { } op)
            {
                throw new BadImageFormatException("Unknown IL instruction at offset " + offset + ".");
            }

            offset += op.Size;
            int operand = OperandSize(op.OperandType, il, offset);
            // Checked before the token is read, so its four bytes exist.
            if (offset + operand > il.Count)
            {
                throw new BadImageFormatException("IL ends inside an instruction.");
            }

            if (op == OpCodes.Call)
            {
                // Little-endian: bytes 01 00 00 06 give 0x06000001. Repeated calls stay in the
                // list, in IL order.
                tokens.Add(il[offset] | il[offset + 1] << 8 | il[offset + 2] << 16 | il[offset + 3] << 24);
            }

            offset += operand;
        }

        return tokens;
    }

    /// <summary>
    /// A switch holds a count and that many 4-byte targets, so 3 targets take 16 bytes.
    /// </summary>
    private static int OperandSize(OperandType type, IReadOnlyList<byte> il, int offset) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * SwitchCount(il, offset),
        _ => 4,
    };

    private static int SwitchCount(IReadOnlyList<byte> il, int offset)
    {
        // The caller can check bounds only once the size is known, so the count needs its own
        // check.
        if (offset + 4 > il.Count)
        {
            throw new BadImageFormatException("IL ends inside a switch.");
        }

        int count = il[offset] | il[offset + 1] << 8 | il[offset + 2] << 16 | il[offset + 3] << 24;
        // The upper limit keeps 4 + 4 * count within int; a set top bit reads as negative and is
        // rejected.
        return count is >= 0 and <= (int.MaxValue / 4) - 1 ? count : throw new BadImageFormatException("Bad switch length.");
    }
}
