namespace ZQCore;

/// <summary>Runtime permissions of the platform. On the desktop the game's data folder is its own: everything is granted and nothing is asked.</summary>
public class PlatformPermissions
{
    public const string WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";

    static PlatformPermissions()
    {
        Utils.SingletonState.Register(typeof(PlatformPermissions), static () => Current = new PlatformPermissions());
    }

    /// <summary>The platform's answers; tests put a platform that refuses here.</summary>
    public static PlatformPermissions Current { get; set; } = new();

    public virtual bool HasStoragePermission() => true;

    public virtual bool HasUserAuthorizedPermission(string permission) => true;

    public virtual void RequestUserPermission(string permission)
    {
    }
}
