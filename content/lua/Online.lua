-- Optional online play. When gameconfig.json (or --game-server) names a game server as "host:port", the game
-- connects through the socket client, enters the game under the player's name, reports every won battle and
-- keeps the best-score tables the server answers with; the camp shows them on a board. Without a server
-- nothing here runs and the game plays offline. The server's messages come through the event bus, which
-- Update drains once a frame.
local Online = {}

-- Event numbers and result code of the game server's protocol; results (above 5) wait in the client until
-- the game is entered.
local ENTER_GAME, BATTLE_RESULT = 1, 6
local LOST = -1
local OK = 1
local BOARD_ROWS = 10
local PACKAGE = "Online"
local BOARD_POS = { 140, 560 }

-- "off" (no server configured), "connecting", "online", "offline" (unreachable, or the connection was lost).
local state = "off"
local client, host, port
local player = "Player"
local tables = {}
local board, boardBattle, packageLoaded
local listener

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
  if state == "online" then return "在线 Online · " .. player end
  if state == "connecting" then return "连接中… Connecting…" end
  return "离线 Offline"
end

local function refreshBoard()
  -- The board goes with the camp view that holds it.
  if board and board.IsDisposed then board = nil end
  if not board then return end
  board:GetChild("Txt_Title").Text = "最佳成绩 Best scores · 第 " .. boardBattle .. " 关"
  local lines = {}
  for i, row in ipairs(Online.GetBestScores(boardBattle)) do
    if i > BOARD_ROWS then break end
    lines[#lines + 1] = i .. ".  " .. row.player .. "   " .. row.score .. "   " .. string.rep("★", row.stars)
  end
  board:GetChild("Txt_Rows").Text = #lines > 0 and table.concat(lines, "\n") or "暂无成绩 No scores yet"
  board:GetChild("Txt_Status").Text = statusText()
end

local function storeTable(battle, scores)
  local rows = {}
  for _, s in ipairs(scores or {}) do
    if type(s) == "table" and type(s.player) == "string" and math.type(s.score) == "integer" then
      rows[#rows + 1] = { player = s.player, score = s.score, stars = math.type(s.stars) == "integer" and s.stars or 0 }
    end
  end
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
  connect()
end

-- Once a frame: runs the socket client's events on the main thread.
function Online.Update()
  TarnCore.Event.processOutEvents()
end

function Online.OnConnectStatus(connected)
  if connected then
    client:SendClientCall(ENTER_GAME, { "player", player })
  else
    state = "offline"
    log("game server " .. host .. ":" .. port .. " not reachable, playing offline")
  end
  refreshBoard()
end

function Online.OnServerMessage(e, r, p)
  if e == LOST then
    state = "offline"
    log("connection to the game server lost, playing offline")
  elseif e == ENTER_GAME and r == OK then
    state = "online"
    log("entered the game as " .. player)
    if type(p) == "table" then
      for _, b in ipairs(p.boards or {}) do
        if type(b) == "table" and math.type(b.battle) == "integer" then storeTable(b.battle, b.scores) end
      end
    end
    -- Results reported while the connection was being made go out now.
    client:SendRequestToCache()
  elseif e == ENTER_GAME then
    state = "offline"
    log("the game server refused to enter as " .. player .. " (result " .. tostring(r) .. "), playing offline")
  elseif e == BATTLE_RESULT and r == OK and type(p) == "table" and math.type(p.battle) == "integer" then
    log("battle " .. p.battle .. " reported, best " .. tostring(p.best) .. ", rank " .. tostring(p.rank))
    storeTable(p.battle, p.scores)
  else
    log("the game server answered event " .. tostring(e) .. " with result " .. tostring(r))
  end
  refreshBoard()
end

-- The name the player enters the game under; a connected game enters again under the new name.
function Online.SetPlayer(name)
  if type(name) ~= "string" or name == "" or name == player then return end
  player = name
  if state == "online" or state == "connecting" and client:IsConnecting() then
    client:SendClientCall(ENTER_GAME, { "player", player })
  end
end

function Online.IsOnline()
  return state == "online"
end

-- The best-score table of a battle as the server last sent it, best first: { {player=, score=, stars=}, … }.
function Online.GetBestScores(battle)
  return tables[battle] or {}
end

-- Called with the battle's number whenever a table arrives from the server.
function Online.SetListener(fn)
  listener = fn
end

-- A won battle with its score (from time, accuracy and head shots) and stars. Before the game is entered the client
-- keeps the latest result and sends it once entered; offline it is dropped.
function Online.ReportBattle(battle, score, stars)
  if state == "off" then return end
  score = math.tointeger(score) or 0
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
  return board
end

-- Switches the board to another battle's table.
function Online.ShowBattle(battle)
  boardBattle = battle
  refreshBoard()
end

return Online
