using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to start loading an object's first bytes, for walks over many objects
/// spread through memory (a registry of thousands of components): the load overlaps the work on
/// the objects before it. Only a hint: it changes no value, and where the processor takes no hint
/// it does nothing.
/// </summary>
public static class CacheHint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? obj)
    {
        // A reference is the object's address; a prefetch of any address never faults, so an
        // object the collector moved meanwhile costs a wasted load at worst.
        if (Sse.IsSupported && obj != null)
            Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref obj));
    }

    /// <summary>The same for the first <paramref name="bytes"/> of an object (one load per 64 bytes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? obj, int bytes)
    {
        if (!Sse.IsSupported || obj == null) return;
        var at = (byte*)Unsafe.As<object, nint>(ref obj);
        for (int i = 0; i < bytes; i += 64) Sse.Prefetch0(at + i);
    }

    /// <summary>An object's address as a number, for a hint given later: it holds nothing alive.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static nint Address(object? obj) => Unsafe.As<object?, nint>(ref obj);

    /// <summary>The address of an element, as a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe nint Address<T>(ref T element) => (nint)Unsafe.AsPointer(ref element);

    /// <summary>The same hint for an address kept as a number (0 for none); one load per 64 bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchAt(nint address, int bytes)
    {
        if (!Sse.IsSupported || address == 0) return;
        var at = (byte*)address;
        for (int i = 0; i < bytes; i += 64) Sse.Prefetch0(at + i);
    }

    /// <summary>The same for the first element of <paramref name="span"/>, if it has one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(Span<T> span)
    {
        if (Sse.IsSupported && !span.IsEmpty)
            Sse.Prefetch0(Unsafe.AsPointer(ref MemoryMarshal.GetReference(span)));
    }
}
