using Microsoft.AspNetCore.Connections;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// The service's caps on open connections, kept so that a full cap turns away the connections
/// that cost most and prove least rather than the newcomer: past the cap of plain connections the
/// oldest plain one of the address holding the most of them is closed; past the cap of sockets,
/// the oldest socket not signed in of the address holding the most of those, else the socket
/// idle longest of the address holding the most connections, if that address holds more than
/// the newcomer's. Only then is the newcomer
/// refused. So however many addresses fill the caps, a player or a health check from an address
/// with few connections still gets in.
/// </summary>
internal sealed class ConnectionAdmission
{
    private readonly object _lock = new();
    private readonly int _plainCap;
    private readonly int _socketCap;
    private readonly Dictionary<string, AddressHold> _addresses = new(StringComparer.Ordinal);
    private readonly LogThrottle _log;
    private int _plain;
    private int _sockets;

    public ConnectionAdmission(ConnectionCaps caps, LogThrottle log)
    {
        Caps = caps;
        _plainCap = caps.Plain;
        _socketCap = caps.Upgraded;
        _log = log;
    }

    public ConnectionCaps Caps { get; }

    /// <summary>Lets a new connection in, closing the oldest plain one of the address holding the most when the plain cap is full.</summary>
    public AdmittedConnection Admit(string address, bool viaProxy, ConnectionContext connection)
    {
        var admitted = new AdmittedConnection(address, viaProxy, connection);
        AdmittedConnection? shed = null;
        lock (_lock)
        {
            if (_plain >= _plainCap && OldestOfTheMostHeld(hold => hold.Plain) is { } oldest)
            {
                shed = oldest;
                Remove(shed);
            }

            var hold = Hold(address);
            hold.Count++;
            admitted.Place = hold.Plain.AddLast(admitted);
            _plain++;
        }

        Close(shed, "plain");
        return admitted;
    }

    /// <summary>Counts a behind-a-proxy connection under the client's address its request names (before it is upgraded).</summary>
    public void Readdress(AdmittedConnection connection, string address)
    {
        lock (_lock)
        {
            if (connection.Released || connection.Stage != ConnectionStage.Plain || connection.Address == address)
            {
                return;
            }

            Hold(connection.Address).Plain.Remove(connection.Place!);
            Unhold(connection.Address);
            connection.Address = address;
            var hold = Hold(address);
            hold.Count++;
            connection.Place = hold.Plain.AddLast(connection);
        }
    }

    /// <summary>Makes the connection a socket; false (nothing changed) when the cap is full and nobody is worth less than the newcomer.</summary>
    public bool TryUpgrade(AdmittedConnection connection)
    {
        AdmittedConnection? shed = null;
        lock (_lock)
        {
            if (connection.Released)
            {
                return false;
            }

            if (_sockets >= _socketCap)
            {
                shed = OldestOfTheMostHeld(hold => hold.Unproved) ?? IdlestOfTheMostHeld(Hold(connection.Address).Count);
                if (shed is null)
                {
                    return false;
                }

                Remove(shed);
            }

            Hold(connection.Address).Plain.Remove(connection.Place!);
            _plain--;
            connection.Stage = ConnectionStage.Socket;
            connection.Place = Hold(connection.Address).Unproved.AddLast(connection);
            _sockets++;
        }

        Close(shed, shed?.Stage == ConnectionStage.SignedIn ? "signed-in" : "unsigned");
        return true;
    }

    /// <summary>The socket signed in, or did work: it is now the last of its address to be let go.</summary>
    public void NoteWork(AdmittedConnection connection)
    {
        lock (_lock)
        {
            if (connection.Released || connection.Stage == ConnectionStage.Plain)
            {
                return;
            }

            // The same node moves to the end: every answered request comes here.
            var place = connection.Place!;
            ListOf(connection).Remove(place);
            connection.Stage = ConnectionStage.SignedIn;
            ListOf(connection).AddLast(place);
        }
    }

    public void Release(AdmittedConnection connection)
    {
        lock (_lock)
        {
            Remove(connection);
        }
    }

    /// <summary>Connections open now, plain and upgraded.</summary>
    public (int Plain, int Sockets) Counts()
    {
        lock (_lock)
        {
            return (_plain, _sockets);
        }
    }

    /// <summary>The first of the given list of the address whose list is longest; null when every such list is empty.</summary>
    private AdmittedConnection? OldestOfTheMostHeld(Func<AddressHold, LinkedList<AdmittedConnection>> list)
    {
        LinkedList<AdmittedConnection>? most = null;
        foreach (var hold in _addresses.Values)
        {
            var candidate = list(hold);
            if (candidate.Count > 0 && (most is null || candidate.Count > most.Count))
            {
                most = candidate;
            }
        }

        return most?.First!.Value;
    }

    private AdmittedConnection? IdlestOfTheMostHeld(int newcomersAddressHolds)
    {
        AddressHold? most = null;
        foreach (var hold in _addresses.Values)
        {
            if (hold.SignedIn.Count > 0 && (most is null || hold.Count > most.Count))
            {
                most = hold;
            }
        }

        // Even: the newcomer's address would only take one of its own places, or trade places with an equal.
        return most is not null && most.Count > newcomersAddressHolds ? most.SignedIn.First!.Value : null;
    }

    private LinkedList<AdmittedConnection> ListOf(AdmittedConnection connection) => connection.Stage switch
    {
        ConnectionStage.Plain => Hold(connection.Address).Plain,
        ConnectionStage.Socket => Hold(connection.Address).Unproved,
        _ => Hold(connection.Address).SignedIn,
    };

    private AddressHold Hold(string address)
    {
        if (!_addresses.TryGetValue(address, out var hold))
        {
            hold = new AddressHold();
            _addresses[address] = hold;
        }

        return hold;
    }

    private void Remove(AdmittedConnection connection)
    {
        if (connection.Released)
        {
            return;
        }

        connection.Released = true;
        ListOf(connection).Remove(connection.Place!);
        connection.Place = null;
        if (connection.Stage == ConnectionStage.Plain)
        {
            _plain--;
        }
        else
        {
            _sockets--;
        }

        Unhold(connection.Address);
    }

    private void Unhold(string address)
    {
        if (--_addresses[address].Count == 0)
        {
            _addresses.Remove(address);
        }
    }

    private void Close(AdmittedConnection? shed, string kind)
    {
        if (shed is null)
        {
            return;
        }

        _log.Warn($"the connection cap is full: a {kind} connection of {shed.Address} was closed to let a newer one in");
        shed.Connection.Abort(new ConnectionAbortedException("Closed to make room under the connection cap."));
    }

    private sealed class AddressHold
    {
        /// <summary>Connections of every stage.</summary>
        public int Count { get; set; }

        /// <summary>Its plain connections, the oldest first.</summary>
        public LinkedList<AdmittedConnection> Plain { get; } = new();

        /// <summary>Its sockets not yet signed in, the oldest first.</summary>
        public LinkedList<AdmittedConnection> Unproved { get; } = new();

        /// <summary>Its signed-in sockets, the one idle longest first.</summary>
        public LinkedList<AdmittedConnection> SignedIn { get; } = new();
    }
}
