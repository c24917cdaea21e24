// The collision routines keep kilobytes of structs on the stack, which are costly to clear on every entry.
// The compiler still demands that locals be assigned, but memory from stackalloc is not zero here.
[module: System.Runtime.CompilerServices.SkipLocalsInit]
