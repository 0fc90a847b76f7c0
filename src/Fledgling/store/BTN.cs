namespace Fledgling.Store;

/// <summary>Which menu button a <see cref="ButtonMgr"/> is; the values are fixed, scene files may name either.</summary>
public enum BTN
{
    REWARD = 0,
    ORDER = 1,
    MOREGAME = 2,
    YINSI = 3,
    KEFU = 4,
    EXIT = 5,
    AGE = 6,
    LANG = 7,
    INSTALL = 8,
    NATIVEICON = 9,
}
