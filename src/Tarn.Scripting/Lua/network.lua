-- The whole socket library for a developer's scripts: every address a script names, to connect, bind, send to
-- or look up, must be loopback or one of the listed hosts. Called once with the library, the bounded sleep
-- and the list; returns the module scripts require.
local core, sleep, hosts = ...
local type, tostring, select, error, pairs, ipairs, tonumber, lower, getmetatable, assert =
  type, tostring, select, error, pairs, ipairs, tonumber, string.lower, getmetatable, assert

local listed = {}
for _, host in ipairs(hosts) do listed[lower(host)] = true end

local function loopback(host)
  if host == "localhost" or host == "::1" then return true end
  local a, b, c = host:match("^127%.(%d+)%.(%d+)%.(%d+)$")
  return a ~= nil and tonumber(a) <= 255 and tonumber(b) <= 255 and tonumber(c) <= 255
end

local function reachable(host)
  if type(host) ~= "string" then return false end
  host = lower(host)
  return listed[host] or loopback(host)
end

-- f with its address argument at `position` checked; `free` is an address always allowed there.
local function guard(f, name, position, free)
  return function(...)
    local host = select(position, ...)
    if (free == nil or host ~= free) and not reachable(host) then
      error(name .. ": " .. tostring(host) .. " is neither loopback nor a listed host", 2)
    end
    return f(...)
  end
end

local function guard_all(t, positions, free)
  for name, position in pairs(positions) do
    if type(t[name]) == "function" then t[name] = guard(t[name], name, position, free) end
  end
end

local module = {}
for k, v in pairs(core) do module[k] = v end
module.sleep = sleep
guard_all(module, { connect = 1, connect4 = 1, connect6 = 1 })
if type(core.dns) == "table" then
  local dns = {}
  for k, v in pairs(core.dns) do dns[k] = v end
  guard_all(dns, { toip = 1, tohostname = 1, getaddrinfo = 1, getnameinfo = 1 })
  module.dns = dns
end

-- The sockets' methods live in one table per class, shared by every socket of the class.
local function methods(socket) return getmetatable(socket).__index end
local tcp = assert(core.tcp())
guard_all(methods(tcp), { connect = 2, bind = 2 })
tcp:close()
local udp = assert(core.udp())
guard_all(methods(udp), { sendto = 3, setpeername = 2, setsockname = 2 })
assert(udp:setpeername("127.0.0.1", 9))
-- A connected socket's "*" drops its peer.
guard_all(methods(udp), { setpeername = 2 }, "*")
udp:close()
return module
