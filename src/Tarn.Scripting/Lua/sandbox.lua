-- Narrows the standard libraries to what game scripts need: no operating system, no files but through
-- the game's own classes, no native code but the modules the host opened itself. Called once, with the
-- function that takes printed lines and the bounded sleep; returns the whole socket library, if one was opened,
-- for a developer setting to hand back.
local print_line, sleep = ...
local concat, select, tostring = table.concat, select, tostring
local raw_load = load

io = nil
package.loaded.io = nil
for _, name in ipairs { "execute", "remove", "rename", "tmpname", "getenv", "exit", "setlocale" } do
  os[name] = nil
end

package.loadlib = nil
package.cpath = ""
-- Keep the preload table (the host's modules) and the game's script reader; the file searchers go, so
-- require reaches nothing but the game's script folders, whatever a script sets package.path to.
local searchers = package.searchers
for i = #searchers, 3, -1 do searchers[i] = nil end

dofile = nil
loadfile = nil
-- Text chunks only; an environment passes through only when one is given (an explicit nil is one).
load = function(chunk, name, _, ...)
  if select("#", ...) > 0 then return raw_load(chunk, name, "t", ...) end
  return raw_load(chunk, name, "t")
end

local traceback = debug.traceback
debug = { traceback = traceback }
package.loaded.debug = debug

print = function(...)
  local n = select("#", ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  print_line(concat(parts, "\t"))
end

-- The socket library's clock and a short sleep; its sockets stay with the host.
local socket_core = package.loaded["socket.core"]
if socket_core then
  package.loaded["socket.core"] = { gettime = socket_core.gettime, sleep = sleep }
end
return socket_core
