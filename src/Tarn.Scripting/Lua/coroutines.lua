-- Script coroutines that wait on the engine's clock. A waiting coroutine is parked under an id; the
-- host component's engine coroutine waits and then resumes it through the function returned here.
local waitNative, report = ...
local create, resume, running, yield = coroutine.create, coroutine.resume, coroutine.running, coroutine.yield
local traceback, tostring, error = debug.traceback, tostring, error

local SECONDS, FRAMES, FIXED, END_OF_FRAME = 0, 1, 2, 3
local parked = {}
local ids = setmetatable({}, { __mode = "k" })
local stopped = setmetatable({}, { __mode = "k" })
local nextId = 0

local function step(co, ...)
  local ok, err = resume(co, ...)
  if not ok then report(traceback(co, tostring(err))) end
end

local function suspend(kind, amount)
  local co, main = running()
  if main then error("coroutine waits work only inside a coroutine started by coroutine.start", 3) end
  if stopped[co] then return yield() end
  nextId = nextId + 1
  parked[nextId] = co
  ids[co] = nextId
  waitNative(nextId, kind, amount)
  return yield()
end

-- Runs f(...) now up to its first wait.
function coroutine.start(f, ...)
  local co = create(f)
  step(co, ...)
  return co
end

-- Seconds of scaled game time: a time scale of 0 stops the wait.
function coroutine.wait(seconds) return suspend(SECONDS, seconds or 0) end

-- The next frame, or after the given number of frames.
function coroutine.step(frames) return suspend(FRAMES, frames or 1) end

function coroutine.waitfixed() return suspend(FIXED, 0) end

function coroutine.waitendofframe() return suspend(END_OF_FRAME, 0) end

-- The coroutine is never resumed again.
function coroutine.stop(co)
  if co == nil then return end
  stopped[co] = true
  local id = ids[co]
  if id ~= nil then
    parked[id] = nil
    ids[co] = nil
  end
end

return function(id)
  local co = parked[id]
  if co == nil then return end
  parked[id] = nil
  ids[co] = nil
  step(co)
end
