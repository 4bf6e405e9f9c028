/*
 * Holds a process-wide visibility flag for the cursor, initially true.
 */
namespace EndlessDrive.Engine;

public static class Cursor
{
    public static bool visible { get; set; } = true;
}
