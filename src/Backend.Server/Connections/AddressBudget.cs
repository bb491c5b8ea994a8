namespace Oskerfell.Backend.Server.Connections;

/// <summary>What a per-address allowance is spent on.</summary>
public enum AddressBudget
{
    /// <summary>Requests on every game connection of the address.</summary>
    Requests,

    /// <summary>Players created by device sign-ins.</summary>
    Accounts,

    /// <summary>Push tokens issued by the relay.</summary>
    PushTokens,

    /// <summary>Records of ranked games fetched to be watched.</summary>
    RecordFetches,
}
