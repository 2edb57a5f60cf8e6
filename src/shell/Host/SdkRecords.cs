using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// Login record of the platform SDK. A plain record on purpose: a generated text form would print
/// <see cref="Token"/>, so its text is its type name.
/// </summary>
[Serializable]
public struct VexSDKInfo_BaseData
{
    /// <summary>Platform type of the login, in the SDK's own terms; null in a default record.</summary>
    public string? PlatType;

    /// <summary>Login token handed out by the SDK: a secret, never log it.</summary>
    public string? Token;

    /// <summary>User id of the SDK account; null in a default record.</summary>
    public string? UserID;
}

/// <summary>Payment record of the platform SDK; the gameplay module decides the units.</summary>
public struct VexSDKPayInfo_BaseData
{
    /// <summary>Age of the paying user, as the SDK reports it.</summary>
    public int Age;
    /// <summary>Recorded payment amount in RMB; the gameplay module fixes the unit.</summary>
    public long RMBRecords;
}

/// <summary>Views of one reward list item; the record owns none of them, its user fills it.</summary>
public struct RewardSuspendedTipItemData
{
    /// <summary>Image view of the item's background.</summary>
    public Image? bg;
    /// <summary>Image view of the item's icon.</summary>
    public Image? Icon;
    /// <summary>Label of the item's main text.</summary>
    public Text? mainText;
}
