using Zezirevu.Engine;

namespace Zezirevu.Shell;

/// <summary>
/// Login record of the platform SDK. A plain record on purpose: a generated text form would print
/// <see cref="Token"/>, so its text is its type name.
/// </summary>
[Serializable]
public struct VexSDKInfo_BaseData
{
    public string? PlatType;

    /// <summary>Login token handed out by the SDK: a secret, never log it.</summary>
    public string? Token;

    public string? UserID;
}

/// <summary>Payment record of the platform SDK; the gameplay module decides the units.</summary>
public struct VexSDKPayInfo_BaseData
{
    public int Age;
    public long RMBRecords;
}

/// <summary>Views of one reward list item; the record owns none of them, its user fills it.</summary>
public struct RewardSuspendedTipItemData
{
    public Image? bg;
    public Image? Icon;
    public Text? mainText;
}
