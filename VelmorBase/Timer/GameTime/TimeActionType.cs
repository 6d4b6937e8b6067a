namespace VelmorBase;

/// <summary>The kinds of scheduled actions; a new action replaces every earlier one of its kind.</summary>
public enum TimeActionType
{
    /// <summary>No kind.</summary>
    UnDefine = 0,

    /// <summary>The daily check-in.</summary>
    CheckIn = 1,

    /// <summary>The lucky coin.</summary>
    LuckyCoin = 2,

    /// <summary>The partner's daily action.</summary>
    PartnerDay = 3,

    /// <summary>The partner's weekly action.</summary>
    PartnerWeek = 4,

    /// <summary>The number of kinds.</summary>
    Count = 5,
}
