namespace Oskerfell.Backend.Server.Connections;

/// <summary>How far a connection has come, in the order connections are let go when the caps are full.</summary>
internal enum ConnectionStage
{
    /// <summary>Plain HTTP: a request on its way (or half sent), a health check, a socket not yet upgraded.</summary>
    Plain,

    /// <summary>An upgraded socket that has not yet signed a player in (or a push device in).</summary>
    Socket,

    /// <summary>A socket that signed in: let go only for an address that holds fewer, the one idle longest first.</summary>
    SignedIn,
}
