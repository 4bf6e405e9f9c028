namespace EndlessDrive.Server.Relay;

/// <summary>
/// The room store's steps that must not interleave between relay processes, each one script that
/// Redis runs at once. Keys: relay:rooms (all rooms), relay:open:{max} (rooms with a free place),
/// relay:room:{r} (max, nextview, order), :members (actor → name), :views (view → owner),
/// :buffer (packed entries in order), :count (actor → buffered), relay:seat:{connection}
/// ("room|actor|node"), relay:node:{node}:seats (the connections a relay process holds).
/// </summary>
internal static class RedisScripts
{
    /// <summary>ARGV: connection, name, max, new room name, node. Returns {room, actor} or {"", reason}.</summary>
    public const string Join = """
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
          redis.call('HSET', 'relay:room:' .. room, 'max', max, 'nextview', 1, 'order', 0)
          redis.call('SADD', 'relay:rooms', room)
          redis.call('SADD', open, room)
        end
        local members = 'relay:room:' .. room .. ':members'
        local actor = 1
        while redis.call('HEXISTS', members, actor) == 1 do actor = actor + 1 end
        redis.call('HSET', members, actor, ARGV[2])
        redis.call('SET', seat, room .. '|' .. actor .. '|' .. ARGV[5])
        redis.call('SADD', 'relay:node:' .. ARGV[5] .. ':seats', ARGV[1])
        if redis.call('HLEN', members) >= max then redis.call('SREM', open, room) end
        return {room, tostring(actor)}
        """;

    /// <summary>
    /// ARGV: connection, kind ("I" creation, "C" call), view, text, data, most buffered per player.
    /// Returns {1, order, actor, view} or {0, reason}.
    /// </summary>
    public const string Add = """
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
        local count = tonumber(redis.call('HGET', key .. ':count', actor) or '0')
        if count >= tonumber(ARGV[6]) then return {0, 'player ' .. actor .. ' already keeps ' .. ARGV[6] .. ' buffered messages in the room'} end
        if ARGV[2] == 'I' then
          view = tostring(tonumber(actor) * 1000 + redis.call('HINCRBY', key, 'nextview', 1) - 1)
          redis.call('HSET', key .. ':views', view, actor)
        end
        local order = redis.call('HINCRBY', key, 'order', 1)
        redis.call('HINCRBY', key .. ':count', actor, 1)
        redis.call('RPUSH', key .. ':buffer', cmsgpack.pack(ARGV[2], order, tonumber(actor), tonumber(view), ARGV[4], ARGV[5]))
        return {1, order, tonumber(actor), tonumber(view)}
        """;

    /// <summary>ARGV: connection. Returns {} when not seated, else {room, actor, players left}.</summary>
    public const string Leave = """
        local seatKey = 'relay:seat:' .. ARGV[1]
        local seat = redis.call('GET', seatKey)
        if not seat then return {} end
        local room, actor, node = string.match(seat, '^(.-)|(%d+)|(.*)$')
        redis.call('DEL', seatKey)
        redis.call('SREM', 'relay:node:' .. node .. ':seats', ARGV[1])
        local key = 'relay:room:' .. room
        redis.call('HDEL', key .. ':members', actor)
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
          redis.call('DEL', key, key .. ':members', key .. ':views', key .. ':buffer', key .. ':count')
          redis.call('SREM', 'relay:rooms', room)
          if max then redis.call('SREM', 'relay:open:' .. max, room) end
        elseif max and redis.call('HEXISTS', key, 'closed') == 0 then
          redis.call('SADD', 'relay:open:' .. max, room)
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

    /// <summary>KEYS[1]: a lock; ARGV[1]: its holder's token. Deletes the lock only for its holder.</summary>
    public const string Unlock = """
        if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) end
        return 0
        """;
}
