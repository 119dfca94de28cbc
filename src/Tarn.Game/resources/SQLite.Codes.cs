/*
 * Names the numbers that the SQLite C library takes as open flags and returns as result codes, for
 * the other parts of this class and their callers. The values belong to the library's interface
 * and must match it exactly. Open flags are single bits that combine with |, while result codes
 * are plain numbers to compare for equality.
 */
namespace TarnCore;

public sealed partial class SQLite
{
    /// <summary>
    /// Init opens with this flag alone, and Resume reopens a connection only when its stored flags
    /// equal exactly this value.
    /// </summary>
    public const int SQLITE_OPEN_READONLY = 0x00000001;
    public const int SQLITE_OPEN_READWRITE = 0x00000002;
    /// <summary>
    /// Creates a missing file only together with READWRITE: 2 | 4 = 6.
    /// </summary>
    public const int SQLITE_OPEN_CREATE = 0x00000004;
    public const int SQLITE_OPEN_DELETEONCLOSE = 0x00000008;
    public const int SQLITE_OPEN_EXCLUSIVE = 0x00000010;
    public const int SQLITE_OPEN_AUTOPROXY = 0x00000020;
    public const int SQLITE_OPEN_URI = 0x00000040;
    public const int SQLITE_OPEN_MEMORY = 0x00000080;
    public const int SQLITE_OPEN_MAIN_DB = 0x00000100;
    public const int SQLITE_OPEN_TEMP_DB = 0x00000200;
    public const int SQLITE_OPEN_TRANSIENT_DB = 0x00000400;
    public const int SQLITE_OPEN_MAIN_JOURNAL = 0x00000800;
    public const int SQLITE_OPEN_TEMP_JOURNAL = 0x00001000;
    public const int SQLITE_OPEN_SUBJOURNAL = 0x00002000;
    public const int SQLITE_OPEN_MASTER_JOURNAL = 0x00004000;
    public const int SQLITE_OPEN_NOMUTEX = 0x00008000;
    public const int SQLITE_OPEN_FULLMUTEX = 0x00010000;
    public const int SQLITE_OPEN_SHAREDCACHE = 0x00020000;
    public const int SQLITE_OPEN_PRIVATECACHE = 0x00040000;
    public const int SQLITE_OPEN_WAL = 0x00080000;

    public const int SQLITE_OK = 0;
    public const int SQLITE_ERROR = 1;
    public const int SQLITE_INTERNAL = 2;
    public const int SQLITE_PERM = 3;
    public const int SQLITE_ABORT = 4;
    public const int SQLITE_BUSY = 5;
    public const int SQLITE_LOCKED = 6;
    public const int SQLITE_NOMEM = 7;
    public const int SQLITE_READONLY = 8;
    public const int SQLITE_INTERRUPT = 9;
    public const int SQLITE_IOERR = 10;
    public const int SQLITE_CORRUPT = 11;
    public const int SQLITE_NOTFOUND = 12;
    public const int SQLITE_FULL = 13;
    public const int SQLITE_CANTOPEN = 14;
    public const int SQLITE_PROTOCOL = 15;
    public const int SQLITE_EMPTY = 16;
    public const int SQLITE_SCHEMA = 17;
    public const int SQLITE_TOOBIG = 18;
    public const int SQLITE_CONSTRAINT = 19;
    public const int SQLITE_MISMATCH = 20;
    /// <summary>
    /// Prepare, the bind methods, Step and Excute also return this themselves, without calling the
    /// library, when the connection or statement is null.
    /// </summary>
    public const int SQLITE_MISUSE = 21;
    public const int SQLITE_NOLFS = 22;
    public const int SQLITE_AUTH = 23;
    public const int SQLITE_FORMAT = 24;
    public const int SQLITE_RANGE = 25;
    public const int SQLITE_NOTADB = 26;
    /// <summary>
    /// A step that succeeds answers ROW while a row is ready to read and DONE at the end, not OK.
    /// </summary>
    public const int SQLITE_ROW = 100;
    public const int SQLITE_DONE = 101;
}
