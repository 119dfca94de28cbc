-- Optional online play. When gameconfig.json (or --game-server) names a game server as "host:port", the game
-- connects through the socket client, enters the game under the player's name, reports every won battle and
-- keeps the best-score tables the server answers with; the camp shows them on a board. The first enter gets an
-- identity token from the server, kept in the data folder (readable by the player only) and sent on every later
-- enter, so the name stays the player's; refusals are shown in words. Without a server nothing here runs and the
-- game plays offline. The server's messages come through the event bus, which Update drains once a frame.
local Lang = require "Lang"

local Online = {}

-- Event numbers and result codes of the game server's protocol; results (above 5) wait in the client until
-- the game is entered.
local ENTER_GAME, HEALTH, BATTLE_RESULT = 1, 2, 6
-- The server closes a connection silent for its idle time (60 s by default); a game in the camp speaks more often.
local KEEPALIVE_SECONDS = 45
local LOST = -1
local OK, UNKNOWN_TOKEN = 1, 6
-- What the player reads when the server refuses something, by result code (enter and battle result differ on 2):
-- the tip table's "online_refused_<code>", in the player's language.
local REFUSED = { [2] = true, [3] = true, [5] = true, [6] = true, [7] = true, [8] = true, [9] = true, [10] = true, [11] = true }

local function refusal(r)
  if REFUSED[r] then return Lang.Get("online_refused_" .. r) end
  return Lang.Get("online_refused", tostring(r))
end
-- The identity tokens the game servers issued, by server address; readable by the player only, never logged.
local TOKEN_FILE = "KV/save/online.json"
-- A won battle's online score is its coins plus this per head shot; the game server checks it the same way.
Online.HEAD_SHOT_SCORE = 50
local BOARD_ROWS = 10
-- The protocol's ranges: battles 1–9999, scores 0–100 000 000, names of 1–24 characters.
local MAX_BATTLE, MAX_SCORE, MAX_NAME = 9999, 100000000, 24
local PACKAGE = "Online"
local BOARD_POS = { 140, 560 }

-- "off" (no server configured), "connecting", "online", "offline" (unreachable, or the connection was lost).
local state = "off"
local client, host, port
-- Known once the player has logged in; the game enters the server only under a real name.
local player = nil
local tables = {}
local board, boardBattle, packageLoaded
local listener
local tokens = {}
local lastSent = 0
-- The last refusal in words, shown with the status until the next enter succeeds.
local notice

local function log(text)
  TarnCore.LogUtil.Log("online: " .. text)
end

-- "host:port", "[v6 address]:port"; nil when it is not one.
local function parseAddress(address)
  local h, p = address:match("^%[?([^%]]-)%]?:(%d+)$")
  p = tonumber(p)
  if not h or h == "" or not p or p < 1 or p > 65535 then return nil end
  return h, math.tointeger(p)
end

local function statusText()
  local text
  if state == "online" then text = Lang.Get("board_online", player)
  elseif state == "connecting" then text = Lang.Get("board_connecting")
  else text = Lang.Get("board_offline") end
  return notice and text .. " · " .. notice or text
end

local function serverKey()
  return host .. ":" .. port
end

local function loadTokens()
  local ok, saved = pcall(TarnCore.ResourceLoad.LoadJson, TOKEN_FILE)
  tokens = {}
  if ok and type(saved) == "table" and type(saved.tokens) == "table" then
    for address, token in pairs(saved.tokens) do
      if type(address) == "string" and type(token) == "string" then tokens[address] = token end
    end
  elseif not ok then
    log("the saved identity " .. TOKEN_FILE .. " is damaged, entering as a new player")
  end
end

local function saveToken(token)
  tokens[serverKey()] = token
  local ok, err = pcall(TarnCore.ResourceLoad.SavePrivateJson, { tokens = tokens }, TOKEN_FILE)
  if not ok then log("the identity could not be saved: " .. tostring(err)) end
end

-- Enters under the player's name, with the token this server gave the player before when there is one.
local function enter()
  lastSent = Time.UnscaledTime
  local token = tokens[serverKey()]
  if token then
    client:SendClientCall(ENTER_GAME, { "player", player, "token", token })
  else
    client:SendClientCall(ENTER_GAME, { "player", player })
  end
end

local function refreshBoard()
  -- The board goes with the camp view that holds it.
  if board and board.IsDisposed then board = nil end
  if not board then return end
  board:GetChild("Txt_Title").Text = Lang.Get("board_title", boardBattle)
  local lines = Online.BoardLines(boardBattle, BOARD_ROWS)
  board:GetChild("Txt_Rows").Text = #lines > 0 and table.concat(lines, "\n") or Lang.Get("board_empty")
  board:GetChild("Txt_Status").Text = statusText()
end

local function inRange(v, low, high) return math.type(v) == "integer" and v >= low and v <= high end

-- A row as the protocol allows it (a name of 1–24 characters, a score up to 100 000 000, 0–3 stars), else nil:
-- whatever the server sends, the board shows no more than it could.
local function row(s)
  if type(s) ~= "table" or type(s.player) ~= "string" then return nil end
  local length = utf8.len(s.player)
  local stars = s.stars == nil and 0 or s.stars
  if not (length and length >= 1 and length <= MAX_NAME and inRange(s.score, 0, MAX_SCORE) and inRange(stars, 0, 3)) then
    return nil
  end
  return { player = s.player, score = s.score, stars = stars }
end

local function storeTable(battle, scores)
  if not inRange(battle, 1, MAX_BATTLE) or (scores ~= nil and type(scores) ~= "table") then
    log("the game server sent a table out of range, ignored: battle " .. tostring(battle))
    return
  end
  local rows, skipped = {}, 0
  for _, s in ipairs(scores or {}) do
    local r = #rows < BOARD_ROWS and row(s)
    if r then rows[#rows + 1] = r else skipped = skipped + 1 end
  end
  if skipped > 0 then log("battle " .. battle .. ": " .. skipped .. " rows of the server's table skipped (out of range or past the top " .. BOARD_ROWS .. ")") end
  tables[battle] = rows
  if listener then listener(battle) end
end

local function connect()
  state = "connecting"
  client = TarnCore.MinaClient.app or TarnCore.MinaClient.New()
  TarnCore.Event.registerOut("onConnectStatus", Online, "OnConnectStatus")
  TarnCore.Event.registerOut("onEventBackFromServer", Online, "OnServerMessage")
  client:ConnectServer(host, port)
  refreshBoard()
end

-- At launch: connects when a game server is configured.
function Online.Start()
  local address = InstanceManager.Url:GetGameServer()
  if address == "" then
    log("no game server configured, playing offline")
    return
  end
  host, port = parseAddress(address)
  if not host then
    log("game server address '" .. address .. "' is not host:port, playing offline")
    return
  end
  loadTokens()
  connect()
end

-- Once a frame: runs the socket client's events on the main thread.
function Online.Update()
  TarnCore.Event.processOutEvents()
  if state == "online" and Time.UnscaledTime - lastSent >= KEEPALIVE_SECONDS then
    lastSent = Time.UnscaledTime
    client:SendClientCall(HEALTH, nil)
  end
end

function Online.OnConnectStatus(connected)
  if connected then
    if player then enter() end
  else
    state = "offline"
    log("game server " .. host .. ":" .. port .. " not reachable, playing offline")
  end
  refreshBoard()
end

function Online.OnServerMessage(e, r, p)
  if e == HEALTH then
    return
  elseif e == LOST then
    state = "offline"
    log("connection to the game server lost, playing offline")
  elseif e == ENTER_GAME and r == OK then
    state = "online"
    notice = nil
    log("entered the game as " .. tostring(player))
    if type(p) == "table" then
      if type(p.token) == "string" then saveToken(p.token) end
      for _, b in ipairs(p.boards or {}) do
        if type(b) == "table" then storeTable(b.battle, b.scores) end
      end
    end
    -- Results reported while the connection was being made go out now.
    client:SendRequestToCache()
  elseif e == ENTER_GAME and r == UNKNOWN_TOKEN and tokens[serverKey()] then
    -- A server that lost its tables does not know the token any more: enter as a new player.
    log("the game server does not know this player's identity, entering as a new player")
    saveToken(nil)
    enter()
  elseif e == ENTER_GAME then
    state = "offline"
    notice = refusal(r)
    log("the game server refused to enter as " .. tostring(player) .. " (result " .. tostring(r) .. "), playing offline")
  elseif e == BATTLE_RESULT and r == OK and type(p) == "table" and math.type(p.battle) == "integer" then
    notice = nil
    log("battle " .. p.battle .. " reported, best " .. tostring(p.best) .. ", rank " .. tostring(p.rank))
    storeTable(p.battle, p.scores)
  elseif e == BATTLE_RESULT then
    notice = r == 2 and Lang.Get("online_result_refused") or refusal(r)
    log("the game server refused a battle result (result " .. tostring(r) .. ")")
  else
    log("the game server answered event " .. tostring(e) .. " with result " .. tostring(r))
  end
  refreshBoard()
end

-- The name the player enters the game under; a connected game enters again under the new name.
function Online.SetPlayer(name)
  if type(name) ~= "string" or name == "" or name == player then return end
  player = name
  -- A connection made before the login, or whose enter was refused, is still up: enter under this name.
  if state ~= "off" and client:IsConnecting() then enter() end
end

function Online.IsOnline()
  return state == "online"
end

-- The best-score table of a battle as the server last sent it, best first: { {player=, score=, stars=}, … }.
function Online.GetBestScores(battle)
  return tables[battle] or {}
end

-- The first rows of a battle's table as the boards show them: "1.  name   online score   ★★★".
function Online.BoardLines(battle, rows)
  local lines = {}
  for i, row in ipairs(Online.GetBestScores(battle)) do
    if i > rows then break end
    lines[i] = i .. ".  " .. row.player .. "   " .. row.score .. "   " .. string.rep("★", row.stars)
  end
  return lines
end

-- Called with the battle's number whenever a table arrives from the server.
function Online.SetListener(fn)
  listener = fn
end

-- A won battle: its score is the coins plus a bonus per head shot. Before the game is entered the client keeps
-- the latest result and sends it once entered; offline it is dropped.
function Online.ReportBattle(battle, coins, headShots, stars)
  if state == "off" then return end
  local score = math.tointeger(coins + Online.HEAD_SHOT_SCORE * headShots) or 0
  lastSent = Time.UnscaledTime
  client:SendClientCall(BATTLE_RESULT, { "battle", battle, "score", score, "stars", stars })
  -- A lost connection is tried again when there is something to report.
  if state == "offline" and not client:IsConnecting() then connect() end
end

-- Puts the board of a battle's best scores into a camp view; nothing when the game plays offline by choice.
function Online.AttachBoard(view, battle)
  if state == "off" then return nil end
  if not packageLoaded then
    TarnCore.ExUIPackage.LoadPackage(PACKAGE)
    packageLoaded = true
  end
  board = UiPackage.CreateObject(PACKAGE, "Com_ScoreBoard")
  board:SetXY(BOARD_POS[1], BOARD_POS[2])
  view:AddChild(board)
  boardBattle = battle or 1
  refreshBoard()
  -- The board speaks the player's language, and switches with it.
  Lang.OnChange("online", refreshBoard)
  return board
end

-- Switches the board to another battle's table.
function Online.ShowBattle(battle)
  boardBattle = battle
  refreshBoard()
end

return Online
