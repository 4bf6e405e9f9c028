namespace EndlessDrive.Server.Relay;

/// <summary>
/// The room store's steps, each one script that Redis runs at once, so no two relay processes ever
/// interleave inside a step. A step that changes what a room's members see also numbers it, buffers
/// it and publishes it to the relay processes of the members in the same script: Redis delivers a
/// channel's messages in the order they were published, so every member receives the room's
/// messages in the room's order without a lock.
///
/// Keys: relay:rooms (all rooms), relay:open:{max} (rooms with a free place), relay:room:{r} (max,
/// nextview, order, shard, and "to": its members' channels and connections), :members (actor → name), :conns (actor → "connection|node"), :views
/// (view → owner), :buffer (packed entries in order), :count (actor → buffered), relay:seat:{connection}
/// ("room|actor|node"), relay:node:{node}:seats (the connections a relay process holds).
///
/// What a relay process receives on relay:deliver:{node}:{shard} is MessagePack objects one after the
/// other: the array of its connections to send to, then the kind and its fields: "C"/"I" (a call or a
/// creation: order, actor, view, text, data), "J" (joined: room, actor, max, actors, names, order,
/// then the buffered entries, each as "C"/"I" and its fields), "E" (entered: actor, name), "L" (left: actor).
/// </summary>
internal static class RedisScripts
{
    /// <summary>Channels per relay process; a room always uses one, so its order holds, and rooms spread over them.</summary>
    public const int Shards = 16;

    public static string DeliveryChannel(string node, int shard) => "relay:deliver:" + node + ":" + shard;

    /// <summary>
    /// The scripts' shared functions. deliver(key, message, only, except) publishes one packed message to
    /// the processes of the room's members (only that actor, or all but that actor, when given);
    /// retarget(key) keeps in the room's "to" field, for each process with members, its channel and
    /// its packed list of connections, which deliverAll(key, message) uses on every call.
    /// </summary>
    private const string Deliver = """
        local function targets(key, only, except)
          local shard = redis.call('HGET', key, 'shard') or '0'
          local conns = redis.call('HGETALL', key .. ':conns')
          local nodes, order = {}, {}
          for i = 1, #conns, 2 do
            local a = conns[i]
            if (not only or a == only) and (not except or a ~= except) then
              local c, n = string.match(conns[i + 1], '^(.-)|(.*)$')
              if not nodes[n] then nodes[n] = {} table.insert(order, n) end
              table.insert(nodes[n], c)
            end
          end
          local to = {}
          for _, n in ipairs(order) do table.insert(to, {'relay:deliver:' .. n .. ':' .. shard, cmsgpack.pack(nodes[n])}) end
          return to
        end
        local function deliver(key, message, only, except)
          for _, t in ipairs(targets(key, only, except)) do redis.call('PUBLISH', t[1], t[2] .. message) end
        end
        local function retarget(key)
          redis.call('HSET', key, 'to', cmsgpack.pack(targets(key, false, false)))
        end
        local function deliverAll(key, message)
          local to = redis.call('HGET', key, 'to')
          if not to then return end
          for _, t in ipairs(cmsgpack.unpack(to)) do redis.call('PUBLISH', t[1], t[2] .. message) end
        end
        """;

    /// <summary>ARGV: connection, name, max, new room name, node, shard for a new room. Returns {room, actor} or {"", reason}.</summary>
    public const string Join = Deliver + "\n" + """
        local seat = 'relay:seat:' .. ARGV[1]
        if redis.call('EXISTS', seat) == 1 then return {'', 'already in a room'} end
        local max = tonumber(ARGV[3])
        local open = 'relay:open:' .. ARGV[3]
        local room = false
        while true do
          local r = redis.call('SRANDMEMBER', open)
          if not r then break end
          local n = redis.call('HLEN', 'relay:room:' .. r .. ':members')
          if n > 0 and n < max then room = r break end
          redis.call('SREM', open, r)
        end
        if not room then
          room = ARGV[4]
          redis.call('HSET', 'relay:room:' .. room, 'max', max, 'nextview', 1, 'order', 0, 'shard', ARGV[6])
          redis.call('SADD', 'relay:rooms', room)
          redis.call('SADD', open, room)
        end
        local key = 'relay:room:' .. room
        local members = key .. ':members'
        local actor = 1
        while redis.call('HEXISTS', members, actor) == 1 do actor = actor + 1 end
        redis.call('HSET', members, actor, ARGV[2])
        redis.call('HSET', key .. ':conns', actor, ARGV[1] .. '|' .. ARGV[5])
        retarget(key)
        redis.call('SET', seat, room .. '|' .. actor .. '|' .. ARGV[5])
        redis.call('SADD', 'relay:node:' .. ARGV[5] .. ':seats', ARGV[1])
        if redis.call('HLEN', members) >= max then redis.call('SREM', open, room) end
        local all = redis.call('HGETALL', members)
        local actors, names = {}, {}
        for i = 1, #all, 2 do table.insert(actors, tonumber(all[i])) end
        table.sort(actors)
        for i, a in ipairs(actors) do names[i] = redis.call('HGET', members, a) end
        local order = tonumber(redis.call('HGET', key, 'order'))
        local joined = cmsgpack.pack('J', room, actor, max, actors, names, order)
          .. table.concat(redis.call('LRANGE', key .. ':buffer', 0, -1))
        local a = tostring(actor)
        deliver(key, joined, a, false)
        deliver(key, cmsgpack.pack('E', actor, ARGV[2]), false, a)
        return {room, a}
        """;

    /// <summary>
    /// ARGV: connection, kind ("I" creation, "C" call), view, text, data, most buffered per player.
    /// Returns {1} or {0, reason}.
    /// </summary>
    public const string Add = Deliver + "\n" + """
        local seat = redis.call('GET', 'relay:seat:' .. ARGV[1])
        if not seat then return {0, 'not in a room'} end
        local room, actor = string.match(seat, '^(.-)|(%d+)|')
        local key = 'relay:room:' .. room
        local view = ARGV[3]
        if ARGV[2] == 'C' then
          local owner = redis.call('HGET', key .. ':views', view)
          if not owner then return {0, ARGV[4] .. ': there is no object ' .. view .. ' in the room'} end
          if owner ~= actor then return {0, ARGV[4] .. ': object ' .. view .. ' belongs to player ' .. owner .. ', not to player ' .. actor} end
        end
        if redis.call('HINCRBY', key .. ':count', actor, 1) > tonumber(ARGV[6]) then
          redis.call('HINCRBY', key .. ':count', actor, -1)
          return {0, 'player ' .. actor .. ' already keeps ' .. ARGV[6] .. ' buffered messages in the room'}
        end
        if ARGV[2] == 'I' then
          view = tostring(tonumber(actor) * 1000 + redis.call('HINCRBY', key, 'nextview', 1) - 1)
          redis.call('HSET', key .. ':views', view, actor)
        end
        local order = redis.call('HINCRBY', key, 'order', 1)
        local entry = cmsgpack.pack(ARGV[2], order, tonumber(actor), tonumber(view), ARGV[4], ARGV[5])
        redis.call('RPUSH', key .. ':buffer', entry)
        deliverAll(key, entry)
        return {1}
        """;

    /// <summary>ARGV: connection. Returns {} when not seated, else {room, actor, players left}.</summary>
    public const string Leave = Deliver + "\n" + """
        local seatKey = 'relay:seat:' .. ARGV[1]
        local seat = redis.call('GET', seatKey)
        if not seat then return {} end
        local room, actor, node = string.match(seat, '^(.-)|(%d+)|(.*)$')
        redis.call('DEL', seatKey)
        redis.call('SREM', 'relay:node:' .. node .. ':seats', ARGV[1])
        local key = 'relay:room:' .. room
        redis.call('HDEL', key .. ':members', actor)
        redis.call('HDEL', key .. ':conns', actor)
        redis.call('HDEL', key .. ':count', actor)
        local views = redis.call('HGETALL', key .. ':views')
        for i = 1, #views, 2 do
          if views[i + 1] == actor then redis.call('HDEL', key .. ':views', views[i]) end
        end
        local entries = redis.call('LRANGE', key .. ':buffer', 0, -1)
        redis.call('DEL', key .. ':buffer')
        for _, e in ipairs(entries) do
          local _, _, who = cmsgpack.unpack(e)
          if tostring(who) ~= actor then redis.call('RPUSH', key .. ':buffer', e) end
        end
        local max = redis.call('HGET', key, 'max')
        local left = redis.call('HLEN', key .. ':members')
        if left == 0 then
          redis.call('DEL', key, key .. ':members', key .. ':conns', key .. ':views', key .. ':buffer', key .. ':count')
          redis.call('SREM', 'relay:rooms', room)
          if max then redis.call('SREM', 'relay:open:' .. max, room) end
        else
          if max and redis.call('HEXISTS', key, 'closed') == 0 then redis.call('SADD', 'relay:open:' .. max, room) end
          retarget(key)
          deliverAll(key, cmsgpack.pack('L', tonumber(actor)))
        end
        return {room, tonumber(actor), left}
        """;

    /// <summary>ARGV: connection. Marks its room closed and takes it off the open rooms. Returns 1, or 0 when not seated.</summary>
    public const string Close = """
        local seat = redis.call('GET', 'relay:seat:' .. ARGV[1])
        if not seat then return 0 end
        local room = string.match(seat, '^(.-)|')
        local key = 'relay:room:' .. room
        redis.call('HSET', key, 'closed', 1)
        local max = redis.call('HGET', key, 'max')
        if max then redis.call('SREM', 'relay:open:' .. max, room) end
        return 1
        """;
}
